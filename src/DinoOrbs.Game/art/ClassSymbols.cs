using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Art;

/// <summary>
/// The one place that says what each class looks like: red a triangle, blue a circle, yellow a
/// diamond. Text glyphs, badge pictures and card symbols all come from here, so a class carries
/// the same shape on every screen and nothing leans on colour alone.
/// </summary>
public static class ClassSymbols
{
    public enum Shape { None, Triangle, Circle, Diamond }

    public static Shape ShapeOf(int classType) => classType switch
    {
        1 => Shape.Triangle,
        2 => Shape.Circle,
        3 => Shape.Diamond,
        _ => Shape.None,
    };

    public static string Symbol(int classType) => ShapeOf(classType) switch
    {
        Shape.Triangle => "▲",
        Shape.Circle => "●",
        Shape.Diamond => "◆",
        _ => "○",
    };

    public static string Word(int classType) => classType switch
    {
        1 => "red",
        2 => "blue",
        3 => "yellow",
        _ => "no class",
    };

    /// <summary>"▲ red" and the like, in the player's language (<see cref="Word"/> names things and stays English).</summary>
    public static string Label(int classType) => Symbol(classType) + " " + Texts.Get(classType is >= 1 and <= 3 ? "classWord." + classType : "classWord.0");

    /// <summary>The class this one attacks.</summary>
    public static int Beats(int classType)
    {
        for (int c = 1; c <= 3; c++) if (Globals.canAttackable(classType, c)) return c;
        return 0;
    }

    /// <summary>The class that attacks this one.</summary>
    public static int BeatenBy(int classType)
    {
        for (int c = 1; c <= 3; c++) if (Globals.canAttackable(c, classType)) return c;
        return 0;
    }

    /// <summary>"▲ red beats ◆ yellow · ◆ yellow beats ● blue · ● blue beats ▲ red".</summary>
    public static string CycleText()
    {
        var parts = new List<string>();
        int c = 1;
        for (int i = 0; i < 3; i++)
        {
            int next = Beats(c);
            if (next == 0) break;
            parts.Add(Texts.Format("rule.cycle", Label(c), Label(next)));
            c = next;
        }
        return string.Join(" · ", parts);
    }

    /// <summary>The classes in "beats" order, starting and ending at red: 1, 3, 2, 1.</summary>
    public static int[] Cycle()
    {
        var order = new List<int> { 1 };
        for (int i = 0; i < 3; i++) order.Add(Beats(order[^1]) is var n && n != 0 ? n : 1);
        return order.ToArray();
    }

    /// <summary>Signed distance to the class's shape over -1..1 (y up); below 0 is inside.</summary>
    public static float Distance(int classType, float u, float v) => ShapeOf(classType) switch
    {
        Shape.Triangle => IconArt.Triangle(u, v + 0.1f, 0.92f),
        Shape.Circle => IconArt.Circle(u, v, 0.8f),
        Shape.Diamond => IconArt.Diamond(u, v, 0.95f),
        _ => MathF.Abs(IconArt.Circle(u, v, 0.65f)) - 0.15f,
    };

    // Painted once, by whoever asks first (the title's background painting or a screen).
    private static readonly Lazy<Sprite[]> Badges = new(() => new[] { MakeBadge(1), MakeBadge(2), MakeBadge(3) });
    private static readonly Lazy<Sprite[]> Whites = new(() => new[] { MakeWhite(1), MakeWhite(2), MakeWhite(3) });

    /// <summary>The coloured badge of a class 1..3 (HP panels, the in-match legend), or none.</summary>
    public static Sprite? Badge(int classType) => classType >= 1 && classType <= 3 ? Badges.Value[classType - 1] : null;

    /// <summary>The white symbol of a class 1..3, to be tinted (cards, tabs, the title), or none.</summary>
    public static Sprite? White(int classType) => classType >= 1 && classType <= 3 ? Whites.Value[classType - 1] : null;

    private static Sprite MakeBadge(int c) =>
        IconArt.Shape("Class" + Word(c), 48, (u, v) => Distance(c, u, v), Palette.ForClass(c), Color.Lerp(Palette.ForClass(c), Color.white, 0.55f));

    private static Sprite MakeWhite(int c) =>
        IconArt.Shape("class_symbol_" + c, 64, (u, v) => Distance(c, u, v), Color.white, Color.white, 64);
}
