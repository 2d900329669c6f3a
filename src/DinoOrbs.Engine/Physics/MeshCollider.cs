namespace DinoOrbs.Engine;

/// <summary>
/// Hit where meshes are drawn: the triangles of the enabled mesh renderers on this object and,
/// with <see cref="includeChildren"/>, on its active descendants, as they stand this frame. A
/// model whose parts swing is picked by what is seen of it, not by a box around it. Billboard
/// sprites that are pointer targets count as discs facing the ray; one drawn on top of everything
/// is hit before anything behind it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private bool _includeChildren;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<SpriteRenderer> _sprites = new();

    public bool includeChildren
    {
        get => _includeChildren;
        set
        {
            if (_includeChildren == value) return;
            _includeChildren = value;
            gameObject?.World.Stamps.ColliderReachChanged();
        }
    }

    internal override bool CoversChildren => _includeChildren;

    public override float? Intersect(Ray ray)
    {
        _renderers.Clear();
        _sprites.Clear();
        Gather(gameObject, _renderers, _sprites, _includeChildren);
        float best = float.PositiveInfinity;
        foreach (var sr in _sprites)
        {
            var t = Disc(ray, sr);
            if (t.HasValue && t.Value < best) best = t.Value;
        }
        _sprites.Clear();
        foreach (var r in _renderers)
        {
            var mesh = r.mesh!;
            var toLocal = r.transform.worldToLocalMatrix;
            // Taken into the part's space from the ray's point nearest the part: a far camera's
            // origin would cost the edge tests their precision on a small part.
            float along = MathF.Max(0, Vector3.Dot(r.transform.position - ray.origin, ray.direction));
            var from = ray.GetPoint(along);
            var o = Vector3.Transform(from, toLocal);
            var d = Vector3.Transform(from + ray.direction, toLocal) - o; // t stays in world units
            var (min, max) = BoundsOf(mesh);
            if (HitsBox(o, d, min, max, -along, best - along) is not { } enter) continue;
            var near = o + d * enter;
            var v = mesh.vertices;
            var tri = mesh.triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                int a = tri[i], b = tri[i + 1], c = tri[i + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                var t = Triangle(near, d, v[a], v[b], v[c]);
                if (t.HasValue && along + enter + t.Value < best) best = along + enter + t.Value;
            }
        }
        _renderers.Clear();
        return float.IsPositiveInfinity(best) ? null : best;
    }

    private static void Gather(GameObject go, List<MeshRenderer> into, List<SpriteRenderer> sprites, bool children)
    {
        foreach (var c in go._components)
        {
            if (c is MeshRenderer { enabled: true, IsDestroyed: false, mesh: { } m } mr && m.triangles.Length > 0) into.Add(mr);
            else if (c is SpriteRenderer { enabled: true, IsDestroyed: false, billboard: true, raycastTarget: true, sprite: not null } sr && sr.color.a > 0) sprites.Add(sr);
        }
        if (!children) return;
        foreach (var child in go.transform._children)
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed) Gather(child.gameObject, into, sprites, true);
    }

    private static float? Disc(Ray ray, SpriteRenderer sr)
    {
        var size = sr.sprite!.WorldSize;
        var s = sr.transform.lossyScale;
        float r = MathF.Min(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) / 2;
        var c = sr.transform.position;
        float t = Vector3.Dot(c - ray.origin, ray.direction);
        if (t < 0 || Vector3.DistanceSquared(ray.GetPoint(t), c) > r * r) return null;
        return sr.alwaysOnTop ? 0 : t;
    }

    // Kept on the mesh, not per collider: a table per collider grew, garbage, as each new model was first aimed at.
    private static (Vector3, Vector3) BoundsOf(Mesh mesh)
    {
        var (min, max) = mesh.VersionBounds();
        // A hair wider, so a ray grazing a face on the box's edge is not culled by rounding.
        var pad = (max - min) * 1e-3f + new Vector3(1e-4f);
        return (min - pad, max + pad);
    }

    // Where the ray enters the box (from at the earliest), or null when it misses it before the limit.
    private static float? HitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float from, float limit)
        => RayBox.Hits(o, d, min, max, from, limit, out float enter, out _) ? enter : null;

    // Neighbouring faces share their edges: a ray along one must not slip between them by rounding.
    private const float EdgeSlack = 1e-4f;

    // Möller–Trumbore, both faces: a thin fin or a ring is hit from either side.
    private static float? Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return null;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1 + EdgeSlack) return null;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < -EdgeSlack || u + w > 1 + EdgeSlack) return null;
        float t = Vector3.Dot(e2, q) * inv;
        return t >= 0 ? t : null;
    }
}
