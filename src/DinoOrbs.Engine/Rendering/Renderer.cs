namespace DinoOrbs.Engine;

/// <summary>Something drawn in the 3D scene.</summary>
public abstract class Renderer : Component
{
    public Material material = new();
    /// <summary>Drawn without depth test, after everything else (banners, markers that must show).</summary>
    public bool alwaysOnTop;
    public int sortingOrder;
}
