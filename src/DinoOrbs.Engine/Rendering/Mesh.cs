namespace DinoOrbs.Engine;

/// <summary>
/// Triangles with per-vertex normals and colours. Low-poly models give every face its own
/// vertices so they shade flat. The version rises on every change so a renderer can cache uploads.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string name;
    public int Version { get; private set; }

    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();

    public Mesh(string name = "mesh") => this.name = name;

    /// <summary>Call after editing the arrays.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Sets one flat normal per triangle (vertices must not be shared between faces).</summary>
    public void RecalculateFlatNormals()
    {
        normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            normals[triangles[i]] = n;
            normals[triangles[i + 1]] = n;
            normals[triangles[i + 2]] = n;
        }
        Version++;
    }

    private int _pickVersion = -1;
    private Vector3 _pickMin, _pickMax;
    private float _pickReach;

    /// <summary>The bounds a hair wider, so a ray grazing a face on the box's edge is not culled by rounding; kept per version.</summary>
    internal (Vector3 min, Vector3 max) PickBounds()
    {
        if (_pickVersion == Version) return (_pickMin, _pickMax);
        var (min, max) = Bounds();
        var pad = (max - min) * 1e-3f + new Vector3(1e-4f);
        _pickMin = min - pad;
        _pickMax = max + pad;
        _pickReach = Vector3.Max(Vector3.Abs(_pickMin), Vector3.Abs(_pickMax)).Length();
        _pickVersion = Version;
        return (_pickMin, _pickMax);
    }

    /// <summary>How far from the origin the picking bounds reach.</summary>
    internal float PickReach()
    {
        if (_pickVersion != Version) PickBounds();
        return _pickReach;
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
