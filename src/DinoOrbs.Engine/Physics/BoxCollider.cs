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
        if (!RayBox.Hits(o, d, min, max, float.NegativeInfinity, float.PositiveInfinity, out float tmin, out float tmax)) return null;
        if (tmax < 0) return null;
        // t is in units of the world direction, since d is the image of a unit world step.
        return tmin >= 0 ? tmin : 0;
    }
}
