namespace DinoOrbs.Engine;

/// <summary>A box in the object's local space, following its position, rotation and scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 center { get => _center; set { if (!_center.Equals(value)) { _center = value; Reshaped(); } } }
    public Vector3 size { get => _size; set { if (!_size.Equals(value)) { _size = value; Reshaped(); } } }

    public override float? Intersect(Ray ray)
    {
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        var far = Vector3.Transform(ray.origin + ray.direction, toLocal);
        var d = far - o; // local direction; its length gives the world-to-local scale of the ray
        var min = center - size / 2;
        var max = center + size / 2;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return null;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        // t is in units of the world direction, since d is the image of a unit world step.
        return tmin >= 0 ? tmin : 0;
    }
}
