namespace DinoOrbs.Engine;

/// <summary>A UI picture; with no sprite it is a plain (optionally rounded) rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
    public float cornerRadius;
    public Color borderColor = Color.clear;
    public float borderWidth;
    public ImageType type = ImageType.Simple;
    /// <summary>For filled images: the part shown, 0..1, filling from the left.</summary>
    public float fillAmount = 1f;
}
