namespace DinoOrbs.Engine;

/// <summary>Draws a mesh with the object's world transform, lit by the scene light.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
}
