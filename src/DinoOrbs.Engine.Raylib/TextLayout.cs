namespace DinoOrbs.Engine.Raylib;

/// <summary>A text broken into lines for one size and width; each line is runs of one font (mostly a single run).</summary>
internal sealed class TextLayout
{
    public required FontFace Face { get; init; }
    /// <summary>raylib font size: pixels from ascent to descent.</summary>
    public required float PixelSize { get; init; }
    public required float LineHeight { get; init; }
    public required TextRun[][] Lines { get; init; }
    public required float[] Widths { get; init; }
    /// <summary>Characters no font holds, drawn as boxes.</summary>
    public int Boxes { get; init; }

    /// <summary>The least wrapping width that breaks no line (see <see cref="TextPainter.WrapWidth"/>).</summary>
    public float UnwrappedWidth { get; init; }

    public float Height => Lines.Length * LineHeight;

    /// <summary>Whether wrapping at <paramref name="maxWidth"/> breaks no line, so this layout is the unwrapped one.</summary>
    public bool FitsUnwrapped(float maxWidth) => !(UnwrappedWidth > maxWidth + 0.5f);
}

/// <summary>
/// Part of a line drawn with one face: UTF-8 with a trailing zero, <see cref="X"/> pixels from
/// the line's start, raylib size <see cref="Size"/>, lowered by <see cref="Dy"/> so its baseline
/// meets the line's. A run without a face is a box for a character no font holds.
/// </summary>
internal readonly record struct TextRun(FontFace? Face, byte[] Utf8, float X, float Width, float Size, float Dy);
