namespace DinoOrbs.Game.Dinos;

/// <summary>Orders catalogue rows by class, then energy, damage and life, each ascending.</summary>
public sealed class DinoSortComparer : IComparer<int>
{
    public int Compare(int x, int y)
    {
        var a = DinoLibrary.Dinos[x];
        var b = DinoLibrary.Dinos[y];
        int c = Sign(a.ClassType, b.ClassType);
        if (c == 0) c = Sign(a.Energy, b.Energy);
        if (c == 0) c = Sign(a.Damage, b.Damage);
        if (c == 0) c = Sign(a.Life, b.Life);
        return c;
    }

    private static int Sign(int a, int b) => a < b ? -1 : a > b ? 1 : 0;
}
