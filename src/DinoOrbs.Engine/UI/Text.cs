namespace DinoOrbs.Engine;

/// <summary>A UI text label, drawn with the game's TrueType font at fontSize reference units.</summary>
public sealed class Text : Graphic
{
    /// <summary>How far <see cref="shrinkToFit"/> may go: below this the words would be too small to read.</summary>
    public const float SmallestFit = 0.7f;

    public string text = "";
    public int fontSize = 20;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Wraps lines at the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>A soft dark shadow behind the letters, for text over busy pictures.</summary>
    public bool shadow;
    /// <summary>
    /// Words longer than the box (a long German word on a button) are drawn smaller, down to
    /// <see cref="SmallestFit"/> of the size, rather than run over its edge.
    /// </summary>
    public bool shrinkToFit = true;

    private (string Text, float Px, float W, float H, bool Bold, bool Wrap) _fitKey;
    private float _fit = 1f;

    public Text() => raycastTarget = false;

    /// <summary>The pixel size to draw at in a box of the given pixels, measured with the game's font.</summary>
    public float FittedPixels(float pixelSize, float boxWidth, float boxHeight)
    {
        if (!shrinkToFit || text.Length == 0 || pixelSize <= 0) return pixelSize;
        var key = (text, pixelSize, boxWidth, boxHeight, bold, wrap);
        if (key != _fitKey)
        {
            _fitKey = key;
            _fit = Fit(pixelSize, boxWidth, boxHeight);
        }
        return pixelSize * _fit;
    }

    private float Fit(float px, float w, float h)
    {
        for (float k = 1f; k >= SmallestFit - 1e-3f; k -= 0.05f)
        {
            float size = px * k;
            float lineH = TextMetrics.LineHeight(size, bold);
            if (!wrap)
            {
                if (TextMetrics.Width(text, size, bold) <= w + 1 && text.Split('\n').Length * lineH <= h + lineH * 0.35f) return k;
            }
            else if (TextMetrics.LineCount(text, size, bold, w, true) * lineH <= h + lineH * 0.35f) return k;
        }
        return SmallestFit;
    }
}
