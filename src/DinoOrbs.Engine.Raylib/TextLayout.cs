namespace DinoOrbs.Engine.Raylib;

/// <summary>A text broken into lines for one font, size and width; lines are UTF-8 with a trailing zero.</summary>
internal sealed class TextLayout
{
    public required FontFace Face { get; init; }
    /// <summary>raylib font size: pixels from ascent to descent.</summary>
    public required float PixelSize { get; init; }
    public required float LineHeight { get; init; }
    public required byte[][] Lines { get; init; }
    public required float[] Widths { get; init; }

    public float Height => Lines.Length * LineHeight;
}
