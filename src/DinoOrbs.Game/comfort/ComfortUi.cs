using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Comfort;

/// <summary>Small building helpers of the comfort layer, in the game's look.</summary>
public static class ComfortUi
{
    private static Sprite? _gear;

    /// <summary>A cog: eight teeth around a ring with a hole.</summary>
    public static Sprite GearSprite => _gear ??= IconArt.Shape("Gear", 64, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = MathF.Atan2(v, u);
        float teeth = MathF.Cos(8 * a) > 0.25f ? 0.92f : 0.7f;
        return MathF.Max(r - teeth, 0.3f - r);
    }, Palette.Text, Palette.TextDim);

    public static RectTransform Place(this RectTransform rt, float ax, float ay, float x, float y, float w, float h, float px, float py) =>
        rt.Place(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h), new Vector2(px, py));

    public static Text Text(string name, Transform parent, string text, int size, TextAnchor align, Color? color = null, bool bold = false)
    {
        var t = UiFactory.Label(name, parent, text, size, align, color ?? Palette.Text, bold);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A panel that lets clicks through to what lies under it.</summary>
    public static RectTransform SoftPanel(string name, Transform parent, Color? color = null)
    {
        var p = UiFactory.Panel(name, parent, color);
        p.gameObject.GetComponent<Image>()!.raycastTarget = false;
        return p;
    }

    /// <summary>A full-screen dark layer that catches every click.</summary>
    public static RectTransform Shade(string name, Transform parent, float alpha = 0.6f)
    {
        var s = UiFactory.Panel(name, parent, Color.FromHex(0x05080B, alpha), 0, border: false);
        s.Stretch();
        return s;
    }

    /// <summary>The width of a line of text in the game's font, for sizing boxes around it.</summary>
    public static float TextWidth(string line, int fontSize, bool bold = false) => TextMetrics.Width(line, fontSize, bold);
}
