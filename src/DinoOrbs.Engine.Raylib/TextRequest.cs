namespace DinoOrbs.Engine.Raylib;

/// <summary>A text the window will draw, at <see cref="Em"/> pixels per em (0: only its glyphs): what <see cref="FontLibrary.Prepare"/> rasterises ahead.</summary>
public readonly record struct TextRequest(bool Bold, float Em, string Text)
{
    /// <summary>
    /// The UI texts of a draw list, in its order, at the sizes the window draws them (as
    /// UIRenderer fits each into its box); invisible and empty ones are left out.
    /// </summary>
    public static List<TextRequest> Of(IReadOnlyList<UIDrawItem> items)
    {
        var texts = new List<TextRequest>();
        foreach (var item in items)
        {
            if (item.Graphic is not Text t || string.IsNullOrEmpty(t.text) || item.Tint.a <= 0) continue;
            float rot = MathF.Abs(item.RotationDegrees % 360f);
            float w = item.ScreenRect.width, h = item.ScreenRect.height;
            if (rot > 0.01f && rot < 359.99f)
            {
                var s = t.rectTransform.lossyScale;
                (w, h) = (t.rectTransform.rect.width * MathF.Abs(s.X), t.rectTransform.rect.height * MathF.Abs(s.Y));
            }
            float em = t.FittedPixels(t.fontSize * item.Scale, w, h);
            if (em >= 1) texts.Add(new TextRequest(t.bold, em, t.text));
        }
        return texts;
    }
}
