namespace DinoOrbs.Engine;

/// <summary>How the 3D scene's edges are smoothed; the UI is always drawn sharp on top.</summary>
public enum AntiAliasing
{
    /// <summary>Multisampling on a graphics card, the cheap post pass on a software renderer.</summary>
    Auto,
    /// <summary>The scene into a 4× multisampled framebuffer, resolved before the UI.</summary>
    Msaa,
    /// <summary>A post pass that blends along the edges it finds in the finished scene.</summary>
    Fxaa,
    Off,
}
