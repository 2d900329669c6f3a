using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Builds the common UI pieces (panels, labels, buttons) with the game's look.</summary>
public static class UiFactory
{
    /// <summary>
    /// The Image is not returned; a caller that needs it, as RefusalNote does to recolour the
    /// border, gets it from the node. With border false the Image's border settings are left
    /// untouched.
    /// </summary>
    public static RectTransform Panel(string name, Transform parent, Color? color = null, float corner = 14f, bool border = true)
    {
        var go = GameObject.CreateUI(name, parent);
        var img = go.AddComponent<Image>();
        img.color = color ?? Palette.Panel;
        img.cornerRadius = corner;
        if (border)
        {
            img.borderColor = Palette.PanelBorder;
            img.borderWidth = 2f;
        }
        return (RectTransform)go.transform;
    }

    /// <summary>An invisible UI node that only groups children.</summary>
    public static RectTransform Group(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// The label is stretched over its parent, so align positions the text within the parent's
    /// area. Place it afterwards if it should cover only part of that.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int size = 22, TextAnchor align = TextAnchor.MiddleCenter,
        Color? color = null, bool bold = false)
    {
        var go = GameObject.CreateUI(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? Palette.Text;
        t.bold = bold;
        ((RectTransform)go.transform).Stretch();
        return t;
    }

    /// <summary>A rounded button with a centred label; the label is the child "Text".</summary>
    public static Button Button(string name, Transform parent, string label, Action? onClick = null, Color? color = null, int fontSize = 24)
    {
        var go = GameObject.CreateUI(name, parent);
        var img = go.AddComponent<Image>();
        img.color = Palette.FillForText(color ?? Palette.Button);
        img.cornerRadius = 12f;
        img.borderColor = Color.FromHex(0xFFFFFF, 0.25f);
        img.borderWidth = 2f;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        // Light letters on dark fills, dark ones on amber and yellow: readable either way.
        var ink = Palette.ReadableOn(img.color);
        Label("Text", go.transform, label, fontSize, TextAnchor.MiddleCenter, ink, bold: true).shadow = ink == Palette.Text;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }
}
