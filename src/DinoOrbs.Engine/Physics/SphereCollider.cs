/*
 * Solves the ray-sphere quadratic in world space, and calls Reshaped only when centre or radius
 * gets a different value.
 */
namespace DinoOrbs.Engine;

/// <summary>A sphere around a local centre; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { if (!_center.Equals(value)) { _center = value; Reshaped(); } } }
    public float radius { get => _radius; set { if (!_radius.Equals(value)) { _radius = value; Reshaped(); } } }

    public override float? Intersect(Ray ray)
    {
        var c = transform.TransformPoint(center);
        var s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var oc = ray.origin - c;
        // Half-b form of t² + 2bt + cc = 0, which needs a unit-length direction: from 5 before the
        // centre with r 0.5, b = -5, cc = 24.75, disc = 0.25, t = 4.5.
        float b = Vector3.Dot(oc, ray.direction);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - cc;
        if (disc < 0) return null;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0) t = -b + sq;
        if (t < 0) return null;
        // An origin inside or on the sphere hits at 0, not at the exit point.
        return cc <= 0 ? 0 : t;
    }
}
