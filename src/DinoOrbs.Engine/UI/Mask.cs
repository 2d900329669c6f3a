namespace DinoOrbs.Engine;

/// <summary>Clips the graphics below it to its rectangle (the viewport of a scroll list).</summary>
public sealed class Mask : Component { }
