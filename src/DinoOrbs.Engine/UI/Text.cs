namespace DinoOrbs.Engine;

/// <summary>A UI text label, drawn with the game's TrueType font at fontSize reference units.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 20;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Wraps lines at the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>A soft dark shadow behind the letters, for text over busy pictures.</summary>
    public bool shadow;

    public Text() => raycastTarget = false;
}
