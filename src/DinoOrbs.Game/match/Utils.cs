namespace DinoOrbs.Game.Match;

/// <summary>Board geometry helpers.</summary>
public static class Utils
{
    /// <summary>
    /// Column distance between two cells; inside one column, the distance between their places.
    /// This is not the number of steps through neighbours.
    /// </summary>
    public static int PosDistance(IBoardCell cellA, IBoardCell cellB)
    {
        var (rowA, entryA) = Locate(cellA.GonuPosNum + 1);
        var (rowB, entryB) = Locate(cellB.GonuPosNum + 1);
        if (rowA < 0 || rowB < 0) return int.MaxValue; // off the board: farther than anything on it
        return rowA == rowB ? Math.Abs(entryA - entryB) : Math.Abs(rowA - rowB);
    }

    private static (int row, int entry) Locate(int posNumber)
    {
        var table = Globals.PosDistanceArray;
        for (int r = 0; r < table.GetLength(0); r++)
            for (int e = 0; e < table.GetLength(1); e++)
                if (table[r, e] == posNumber) return (r, e);
        return (-1, -1);
    }

    /// <summary>Position index of magic source i (0-8): every cell of the three-cell columns.</summary>
    public static int getMagicPosWithIndex(int i)
    {
        if (i >= -2 && i <= 2) return i + 1;
        if (i >= 3 && i <= 5) return i + 2;
        return i + 3;
    }
}
