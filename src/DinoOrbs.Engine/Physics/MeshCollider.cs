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
        var scratch = gameObject.World._pickScratch;
        var renderers = scratch.Renderers;
        var sprites = scratch.Sprites;
        renderers.Clear();
        sprites.Clear();
        var root = transform;
        float reach = Gather(scratch);
        float best = float.PositiveInfinity;
        foreach (var sr in sprites)
        {
            var t = Disc(ray, sr);
            if (t.HasValue && t.Value < best) best = t.Value;
        }
        sprites.Clear();
        if (renderers.Count == 0 || OutOfReach(ray, root.localToWorldMatrix, reach, best))
        {
            renderers.Clear();
            return float.IsPositiveInfinity(best) ? null : best;
        }
        Place(scratch);
        var worlds = scratch.Worlds;
        var positions = scratch.Positions;
        for (int n = 0; n < renderers.Count; n++)
        {
            var r = renderers[n];
            var mesh = r.mesh!;
            var (min, max) = mesh.PickBounds();
            int node = scratch.RendererNodes[n];
            var world = worlds[node];
            if (Misses(ray, world, min, max, best)) continue;
            var toLocal = r.transform.InverseOf(world);
            // Taken into the part's space from the ray's point nearest the part: a far camera's
            // origin would cost the edge tests their precision on a small part.
            float along = MathF.Max(0, Vector3.Dot(positions[node] - ray.origin, ray.direction));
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
        renderers.Clear();
        return float.IsPositiveInfinity(best) ? null : best;
    }

    // The shape of the walk: this object and its active descendants, parents before children,
    // and the renderers on them whatever their settings. Kept while no active flag, enabled flag,
    // parent, component, child list or object below changed; the renderers' own settings and
    // the parts' places are read again each cast. Kept at its own size, so it costs one small
    // allocation a model, not one each time it is walked again.
    private Transform[] _nodes = [];
    private int[] _parents = [];
    private Renderer[] _candidates = [];
    private int[] _candidateNodes = [];
    private int _nodeCount, _candidateCount;
    private int _shapeActivity, _shapeHierarchy, _shapeTree;
    private bool _shapeMade;

    private void EnsureShape(MeshPickScratch scratch)
    {
        var root = transform;
        var stamps = gameObject.World.Stamps;
        if (_shapeMade && _shapeActivity == stamps.Activity && _shapeHierarchy == stamps.Hierarchy && _shapeTree == root._treeVersion) return;
        scratch.Nodes.Clear();
        scratch.Parents.Clear();
        scratch.Candidates.Clear();
        scratch.CandidateNodes.Clear();
        AddNode(scratch, root, -1);
        _nodeCount = Keep(scratch.Nodes, ref _nodes);
        Keep(scratch.Parents, ref _parents);
        _candidateCount = Keep(scratch.Candidates, ref _candidates);
        Keep(scratch.CandidateNodes, ref _candidateNodes);
        scratch.Nodes.Clear();
        scratch.Candidates.Clear();
        _shapeActivity = stamps.Activity;
        _shapeHierarchy = stamps.Hierarchy;
        _shapeTree = root._treeVersion;
        _shapeMade = true;
    }

    private static int Keep<T>(List<T> from, ref T[] into)
    {
        if (into.Length < from.Count) into = new T[from.Count];
        from.CopyTo(into);
        Array.Clear(into, from.Count, into.Length - from.Count); // holds no parts that are gone
        return from.Count;
    }

    private void AddNode(MeshPickScratch scratch, Transform t, int parent)
    {
        int index = scratch.Nodes.Count;
        scratch.Nodes.Add(t);
        scratch.Parents.Add(parent);
        foreach (var c in t.gameObject._components)
            if (c is MeshRenderer or SpriteRenderer)
            {
                scratch.Candidates.Add((Renderer)c);
                scratch.CandidateNodes.Add(index);
            }
        if (!_includeChildren) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed) AddNode(scratch, child, index);
        }
    }

    /// <summary>
    /// Gathers what is drawn on this object and below it, and returns how far from its origin,
    /// in its own units, the gathered meshes reach however the parts below are turned (-1:
    /// nothing). Needs no matrices: most models are nowhere near the ray.
    /// </summary>
    private float Gather(MeshPickScratch scratch)
    {
        EnsureShape(scratch);
        int n = _nodeCount;
        scratch.EnsureCapacity(n);
        var reach = scratch.Reach;
        var dets = scratch.Dets;
        reach[0] = -1;
        dets[0] = 1;
        for (int i = 1; i < n; i++)
        {
            var s = _nodes[i].localScale;
            reach[i] = -1;
            dets[i] = dets[_parents[i]] * s.X * s.Y * s.Z;
        }
        _flat = false;
        scratch.RendererNodes.Clear();
        for (int k = 0; k < _candidateCount; k++)
        {
            var c = _candidates[k];
            int node = _candidateNodes[k];
            if (c is MeshRenderer { enabled: true, IsDestroyed: false, mesh: { } m } mr && m.triangles.Length > 0)
            {
                scratch.Renderers.Add(mr);
                scratch.RendererNodes.Add(node);
                reach[node] = MathF.Max(reach[node], m.PickReach());
                if (!(Math.Abs(dets[node]) >= 1e-20)) _flat = true;
            }
            else if (c is SpriteRenderer { enabled: true, IsDestroyed: false, billboard: true, raycastTarget: true, sprite: not null } sr && sr.color.a > 0) scratch.Sprites.Add(sr);
        }
        // Children come after their parents: walked backwards, each node's reach is whole before
        // it widens its parent's.
        for (int i = n - 1; i > 0; i--)
        {
            if (reach[i] < 0) continue;
            var t = _nodes[i];
            var s = t.localScale;
            float grow = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            int p = _parents[i];
            reach[p] = MathF.Max(reach[p], t.localPosition.Length() + grow * reach[i]);
        }
        return reach[0];
    }

    // Some part below the root is scaled (nearly) flat: left to the part-by-part test.
    private bool _flat;

    // World matrices and positions, made top-down: asking each part for its own climbs to the
    // root again for every part of a model.
    private void Place(MeshPickScratch scratch)
    {
        var root = transform;
        var worlds = scratch.Worlds;
        var positions = scratch.Positions;
        worlds[0] = root.localToWorldMatrix;
        positions[0] = root.position;
        int last = scratch.RendererNodes[^1];
        for (int i = 1; i <= last; i++)
        {
            var t = _nodes[i];
            int p = _parents[i];
            var local = t.localPosition;
            worlds[i] = t.WorldFrom(worlds[p], _nodes[p]._worldStamp, local);
            positions[i] = Vector3.Transform(local, worlds[p]);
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
