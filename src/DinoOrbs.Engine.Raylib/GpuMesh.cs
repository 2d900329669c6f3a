namespace DinoOrbs.Engine.Raylib;

/// <summary>An engine mesh as uploaded: the raylib mesh and its size for outlines.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public long LastUsed;
    /// <summary>False when the mesh has no drawable triangles.</summary>
    public bool HasGeometry;
    /// <summary>Diagonal of the local bounds.</summary>
    public float Size;
}
