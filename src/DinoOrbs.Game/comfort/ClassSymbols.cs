namespace DinoOrbs.Game;

/// <summary>
/// Each class as a shape and a word, the same shapes as the badges on cards and HP panels
/// (red triangle, blue square, yellow circle), so no text leans on colour alone.
/// </summary>
public static class ClassSymbols
{
    public static string Symbol(int classType) => classType switch
    {
        1 => "▲",
        2 => "■",
        3 => "●",
        _ => "◆",
    };

    public static string Word(int classType) => classType switch
    {
        1 => "red",
        2 => "blue",
        3 => "yellow",
        _ => "no class",
    };

    /// <summary>"▲ red" and the like.</summary>
    public static string Label(int classType) => Symbol(classType) + " " + Word(classType);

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
}
