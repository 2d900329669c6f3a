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
        _worlds.Clear();
        _positions.Clear();
        _sprites.Clear();
        var root = transform;
        _flat = false;
        float reach = Gather(root, 1);
        float best = float.PositiveInfinity;
        foreach (var sr in _sprites)
        {
            var t = Disc(ray, sr);
            if (t.HasValue && t.Value < best) best = t.Value;
        }
        _sprites.Clear();
        if (_renderers.Count == 0 || OutOfReach(ray, root.localToWorldMatrix, reach, best))
        {
            _renderers.Clear();
            return float.IsPositiveInfinity(best) ? null : best;
        }
        // World matrices are made top-down: asking each part for its own climbs to the root
        // again for every part of a model.
        int next = 0;
        Place(root, root.localToWorldMatrix, root.position, ref next);
        for (int n = 0; n < _renderers.Count; n++)
        {
            var r = _renderers[n];
            var mesh = r.mesh!;
            var (min, max) = mesh.PickBounds();
            var world = _worlds[n];
            if (Misses(ray, world, min, max, best)) continue;
            var toLocal = r.transform.InverseOf(world);
            // Taken into the part's space from the ray's point nearest the part: a far camera's
            // origin would cost the edge tests their precision on a small part.
            float along = MathF.Max(0, Vector3.Dot(_positions[n] - ray.origin, ray.direction));
            var from = ray.GetPoint(along);
            var o = Vector3.Transform(from, toLocal);
            var d = Vector3.Transform(from + ray.direction, toLocal) - o; // t stays in world units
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

    // Per gathered renderer: its world matrix and world position, made once the model is in reach.
    private readonly List<Matrix4x4> _worlds = new();
    private readonly List<Vector3> _positions = new();

    // Some part below the root is scaled (nearly) flat: left to the part-by-part test.
    private bool _flat;

    /// <summary>
    /// Gathers what is drawn on <paramref name="t"/> and below it, and returns how far from its
    /// origin, in its own units, the gathered meshes reach however the parts below are turned
    /// (-1: nothing). Needs no matrices: most models are nowhere near the ray.
    /// </summary>
    private float Gather(Transform t, double scaleDet)
    {
        float reach = -1;
        var go = t.gameObject;
        foreach (var c in go._components)
        {
            if (c is MeshRenderer { enabled: true, IsDestroyed: false, mesh: { } m } mr && m.triangles.Length > 0)
            {
                _renderers.Add(mr);
                reach = MathF.Max(reach, m.PickReach());
                if (!(Math.Abs(scaleDet) >= 1e-20)) _flat = true;
            }
            else if (c is SpriteRenderer { enabled: true, IsDestroyed: false, billboard: true, raycastTarget: true, sprite: not null } sr && sr.color.a > 0) _sprites.Add(sr);
        }
        if (!_includeChildren) return reach;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf || child.gameObject.IsDestroyed) continue;
            var s = child.localScale;
            float r = Gather(child, scaleDet * s.X * s.Y * s.Z);
            if (r < 0) continue;
            float grow = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            reach = MathF.Max(reach, child.localPosition.Length() + grow * r);
        }
        return reach;
    }

    // The world matrices and positions of the gathered renderers, walked in the order they were gathered.
    private void Place(Transform t, in Matrix4x4 world, Vector3 position, ref int next)
    {
        while (next < _renderers.Count && _renderers[next].transform == t)
        {
            _worlds.Add(world);
            _positions.Add(position);
            next++;
        }
        if (!_includeChildren || next >= _renderers.Count) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf || child.gameObject.IsDestroyed) continue;
            var local = child.localPosition;
            Place(child, child.WorldFrom(world, t._worldStamp, local), Vector3.Transform(local, world), ref next);
            if (next >= _renderers.Count) return;
        }
    }

    // True only when nothing within reach of the root's origin can meet the ray before the best
    // hit so far; a flat or broken matrix anywhere leaves it to the part-by-part test.
    private bool OutOfReach(Ray ray, in Matrix4x4 w, float reach, float best)
    {
        if (_flat) return false;
        var r1 = new Vector3(w.M11, w.M12, w.M13);
        var r2 = new Vector3(w.M21, w.M22, w.M23);
        var r3 = new Vector3(w.M31, w.M32, w.M33);
        float det = Vector3.Dot(r1, Vector3.Cross(r2, r3));
        if (!(MathF.Abs(det) >= 1e-20f)) return false;
        // No vector grows by more than the matrix's Frobenius norm.
        float radius = reach * MathF.Sqrt(r1.LengthSquared() + r2.LengthSquared() + r3.LengthSquared());
        if (!float.IsFinite(radius)) return false;
        return OutsideSphere(ray, w.Translation, radius * 1.001f + 1e-3f, best);
    }

    private static bool OutsideSphere(Ray ray, Vector3 center, float radius, float best)
    {
        var toCenter = center - ray.origin;
        float along = Vector3.Dot(toCenter, ray.direction);
        if (along + radius < 0 || along - radius > best) return true;
        return (toCenter - ray.direction * along).LengthSquared() > radius * radius;
    }

    // True only when the part's box, carried into the world, cannot meet the ray before the best
    // hit so far: a sphere around it, a little wider so rounding never culls a real hit. A matrix
    // that is nearly singular is left to the full test.
    private static bool Misses(Ray ray, in Matrix4x4 w, Vector3 min, Vector3 max, float best)
    {
        var r1 = new Vector3(w.M11, w.M12, w.M13);
        var r2 = new Vector3(w.M21, w.M22, w.M23);
        var r3 = new Vector3(w.M31, w.M32, w.M33);
        float det = Vector3.Dot(r1, Vector3.Cross(r2, r3));
        if (!(MathF.Abs(det) >= 1e-30f)) return false;
        var half = (max - min) * 0.5f;
        float radius = half.X * r1.Length() + half.Y * r2.Length() + half.Z * r3.Length();
        if (!float.IsFinite(radius)) return false;
        radius = radius * 1.001f + 1e-4f;
        return OutsideSphere(ray, Vector3.Transform((min + max) * 0.5f, w), radius, best);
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
