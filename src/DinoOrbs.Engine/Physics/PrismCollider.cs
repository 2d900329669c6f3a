namespace DinoOrbs.Engine;

/// <summary>
/// A regular prism standing on a local base centre: <see cref="sides"/> corners at
/// <see cref="bottomRadius"/> below and <see cref="topRadius"/> above (a frustum when they
/// differ), turned by <see cref="phaseDegrees"/> about the local y axis. Convex, so a tile or a
/// pedestal is hit exactly where it is drawn.
/// </summary>
public sealed class PrismCollider : Collider
{
    private Vector3 _center;
    private float _bottomRadius = 0.5f, _topRadius = 0.5f, _height = 1f, _phase;
    private int _sides = 6;
    // Outward normals and offsets of the faces, in local space: bottom, top, then one per side.
    private Vector3[] _normals = Array.Empty<Vector3>();
    private float[] _offsets = Array.Empty<float>();

    public Vector3 center { get => _center; set => Set(ref _center, value); }
    public float bottomRadius { get => _bottomRadius; set => Set(ref _bottomRadius, value); }
    public float topRadius { get => _topRadius; set => Set(ref _topRadius, value); }
    public float height { get => _height; set => Set(ref _height, value); }
    public float phaseDegrees { get => _phase; set => Set(ref _phase, value); }
    public int sides { get => _sides; set => Set(ref _sides, Math.Max(3, value)); }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        _normals = Array.Empty<Vector3>();
        Reshaped();
    }

    private void Build()
    {
        int n = _sides;
        _normals = new Vector3[n + 2];
        _offsets = new float[n + 2];
        _normals[0] = -Vector3.UnitY;
        _offsets[0] = -_center.Y;
        _normals[1] = Vector3.UnitY;
        _offsets[1] = _center.Y + _height;
        for (int i = 0; i < n; i++)
        {
            float a0 = (i / (float)n * 360f + _phase) * Mathf.Deg2Rad;
            float a1 = ((i + 1) / (float)n * 360f + _phase) * Mathf.Deg2Rad;
            var b0 = _center + new Vector3(MathF.Cos(a0) * _bottomRadius, 0, MathF.Sin(a0) * _bottomRadius);
            var b1 = _center + new Vector3(MathF.Cos(a1) * _bottomRadius, 0, MathF.Sin(a1) * _bottomRadius);
            var t0 = _center + new Vector3(MathF.Cos(a0) * _topRadius, _height, MathF.Sin(a0) * _topRadius);
            var normal = Vector3.Cross(t0 - b0, b1 - b0);
            if (normal.LengthSquared() < 1e-12f) normal = new Vector3(MathF.Cos((a0 + a1) / 2), 0, MathF.Sin((a0 + a1) / 2));
            normal = Vector3.Normalize(normal);
            var mid = (b0 + b1) / 2 - _center;
            if (Vector3.Dot(normal, new Vector3(mid.X, 0, mid.Z)) < 0) normal = -normal;
            _normals[i + 2] = normal;
            _offsets[i + 2] = Vector3.Dot(normal, b0);
        }
    }

    public override float? Intersect(Ray ray)
    {
        if (_normals.Length == 0) Build();
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.Transform(ray.origin + ray.direction, toLocal) - o; // in units of the world ray
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < _normals.Length; i++)
        {
            float denom = Vector3.Dot(_normals[i], d);
            float dist = _offsets[i] - Vector3.Dot(_normals[i], o);
            if (MathF.Abs(denom) < 1e-12f)
            {
                if (dist < 0) return null;
                continue;
            }
            float t = dist / denom;
            if (denom < 0) tmin = MathF.Max(tmin, t);
            else tmax = MathF.Min(tmax, t);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        return tmin >= 0 ? tmin : 0;
    }
}
