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

    // The bounds as of one version: picking asks on every ray into the mesh.
    private int _boundsVersion = -1;
    private Vector3 _boundsMin, _boundsMax;

    /// <summary><see cref="Bounds"/> as of the current <see cref="Version"/>, worked out once a version.</summary>
    internal (Vector3 min, Vector3 max) VersionBounds()
    {
        int version = Version;
        if (Volatile.Read(ref _boundsVersion) != version)
        {
            (_boundsMin, _boundsMax) = Bounds();
            Volatile.Write(ref _boundsVersion, version);
        }
        return (_boundsMin, _boundsMax);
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
