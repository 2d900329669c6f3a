using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// Collects flat-shaded, vertex-coloured primitives into one mesh. Every face gets its own
/// vertices, and faces are turned to point away from their primitive's centre, so the
/// low-poly shapes light correctly whatever order their corners were given in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        var mid = (a + b + c) / 3;
        if (Vector3.Dot(n, mid - inside) < 0) (b, c) = (c, b);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        Triangle(a, b, c, color, inside);
        Triangle(a, c, d, color, inside);
    }

    private static Vector3 Tf(Vector3 p, Vector3 center, Quaternion rot) => center + Vector3.Transform(p, rot);

    /// <summary>An axis-aligned box (optionally turned), shaded a little darker on its sides.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Tf(new Vector3(x * h.X, y * h.Y, z * h.Z), center, r);
        var side = color.Scaled(0.92f);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color, center);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color.Scaled(0.8f), center);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), side, center);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), side, center);
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), side, center);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side, center);
        return this;
    }

    /// <summary>A prism along y from <paramref name="baseCenter"/>, with different bottom and top radii (a cone when top is 0).</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color,
        Quaternion? rotation = null, float phaseDegrees = 0)
    {
        var r = rotation ?? Quaternion.Identity;
        sides = Math.Max(3, sides);
        var inside = Tf(new Vector3(0, height / 2, 0), baseCenter, r);
        var top = Tf(new Vector3(0, height, 0), baseCenter, r);
        for (int i = 0; i < sides; i++)
        {
            float a0 = (i / (float)sides * 360f + phaseDegrees) * Mathf.Deg2Rad;
            float a1 = ((i + 1) / (float)sides * 360f + phaseDegrees) * Mathf.Deg2Rad;
            var b0 = Tf(new Vector3(MathF.Cos(a0) * radiusBottom, 0, MathF.Sin(a0) * radiusBottom), baseCenter, r);
            var b1 = Tf(new Vector3(MathF.Cos(a1) * radiusBottom, 0, MathF.Sin(a1) * radiusBottom), baseCenter, r);
            var t0 = Tf(new Vector3(MathF.Cos(a0) * radiusTop, height, MathF.Sin(a0) * radiusTop), baseCenter, r);
            var t1 = Tf(new Vector3(MathF.Cos(a1) * radiusTop, height, MathF.Sin(a1) * radiusTop), baseCenter, r);
            var shade = color.Scaled(0.86f + 0.14f * MathF.Abs(MathF.Cos((a0 + a1) / 2)));
            if (radiusTop > 0.0001f) Quad(b0, b1, t1, t0, shade, inside);
            else Triangle(b0, b1, top, shade, inside);
            Triangle(baseCenter, b0, b1, color.Scaled(0.75f), inside);
            if (radiusTop > 0.0001f) Triangle(top, t0, t1, color, inside);
        }
        return this;
    }

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, Quaternion? rotation = null) =>
        Cylinder(baseCenter, radius, 0, height, sides, color, rotation);

    /// <summary>A faceted ball: latitude and longitude bands, stretched by <paramref name="scale"/>.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 scale, Color color, int bands = 5, int segments = 8, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        Vector3 P(int b, int s)
        {
            float lat = MathF.PI * b / bands - MathF.PI / 2;
            float lon = 2 * MathF.PI * s / segments;
            var p = new Vector3(MathF.Cos(lat) * MathF.Cos(lon) * scale.X, MathF.Sin(lat) * scale.Y, MathF.Cos(lat) * MathF.Sin(lon) * scale.Z);
            return Tf(p, center, r);
        }
        for (int b = 0; b < bands; b++)
            for (int s = 0; s < segments; s++)
            {
                var shade = color.Scaled(0.82f + 0.18f * (b + 0.5f) / bands);
                var a = P(b, s); var bb = P(b, s + 1); var c = P(b + 1, s + 1); var d = P(b + 1, s);
                if (b == 0) Triangle(a, c, d, shade, center);
                else if (b == bands - 1) Triangle(a, bb, c, shade, center);
                else Quad(a, bb, c, d, shade, center);
            }
        return this;
    }

    /// <summary>A flat ring lying in the x-z plane, facing up.</summary>
    public MeshBuilder Ring(Vector3 center, float innerRadius, float outerRadius, int sides, Color color, float phaseDegrees = 0)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = (i / (float)sides * 360f + phaseDegrees) * Mathf.Deg2Rad;
            float a1 = ((i + 1) / (float)sides * 360f + phaseDegrees) * Mathf.Deg2Rad;
            Vector3 At(float a, float rad) => center + new Vector3(MathF.Cos(a) * rad, 0, MathF.Sin(a) * rad);
            Quad(At(a0, innerRadius), At(a1, innerRadius), At(a1, outerRadius), At(a0, outerRadius), color, center - Vector3.UnitY);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = _v.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        mesh.RecalculateFlatNormals();
        return mesh;
    }

    /// <summary>A child object drawing this builder's mesh.</summary>
    public GameObject Object(string name, Transform? parent, Vector3 localPosition, bool unlit = false) =>
        Object(Build(name), name, parent, localPosition, unlit);

    /// <summary>A child object drawing a mesh that others may draw too (meshes are never changed once built).</summary>
    public static GameObject Object(Mesh mesh, string name, Transform? parent, Vector3 localPosition, bool unlit = false)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(name) { unlit = unlit };
        return go;
    }

    private static readonly Dictionary<string, Mesh> _shared = new(StringComparer.Ordinal);

    /// <summary>
    /// One mesh per key for the whole run: what effects and marks made again and again during a
    /// match draw, so making one costs objects, not geometry.
    /// </summary>
    public static Mesh Shared(string key, Func<MeshBuilder> make)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue(key, out var mesh)) _shared[key] = mesh = make().Build(key);
            return mesh;
        }
    }
}
