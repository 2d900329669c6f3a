/*
 * Holds the card table and draws from it in two ways. The player's draw is weighted: it picks a
 * target number, shuffles the rows and lets PickByWeight walk them until the weights reach the
 * target. The computer's draw ignores the weights and tries rows at random until one fits the
 * class, the deck and the level. Rows are fetched by position, so each row has to stand at the
 * place its DinoIndex gives.
 */
using System.Collections.ObjectModel;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Dinos;

/// <summary>The fixed catalogue of every card, and the two random draws over it.</summary>
public static class DinoLibrary
{
    /// <summary>
    /// Bounds the search, which would otherwise never end when no row of the class is both new to
    /// the deck and affordable.
    /// </summary>
    private const int NpcDrawAttempts = 1000;

    /// <summary>Every card, by DinoIndex. Rows are read as copies.</summary>
    public static readonly IReadOnlyList<DinoInfo> Dinos = new ReadOnlyCollection<DinoInfo>(new DinoInfo[]
    {
        new DinoInfo(0, 1, "Tiranos", 3, 3, 3, 1, 5),
        new DinoInfo(1, 2, "Carnos", 2, 2, 2, 1, 50),
        new DinoInfo(2, 3, "Stegos", 1, 1, 1, 1, 350),
        new DinoInfo(3, 4, "Veloci", 3, 3, 3, 2, 5),
        new DinoInfo(4, 5, "Spinos", 2, 2, 2, 2, 50),
        new DinoInfo(5, 6, "Parasa", 1, 1, 1, 2, 400),
        new DinoInfo(6, 7, "Brontos", 3, 3, 3, 3, 5),
        new DinoInfo(7, 8, "Tricera", 2, 2, 2, 3, 50),
        new DinoInfo(8, 9, "Ankylos", 1, 1, 1, 3, 330),
        new DinoInfo(9, 1, "Tiranos", 4, 4, 4, 1, 4),
        new DinoInfo(10, 2, "Carnos", 3, 3, 3, 1, 20),
        new DinoInfo(11, 3, "Stegos", 2, 2, 2, 1, 40),
        new DinoInfo(12, 4, "Veloci", 4, 4, 4, 2, 4),
        new DinoInfo(13, 5, "Spinos", 3, 3, 3, 2, 25),
        new DinoInfo(14, 6, "Parasa", 2, 2, 2, 2, 60),
        new DinoInfo(15, 7, "Brontos", 4, 4, 4, 3, 4),
        new DinoInfo(16, 8, "Tricera", 3, 3, 3, 3, 25),
        new DinoInfo(17, 9, "Ankylos", 2, 2, 2, 3, 40),
        new DinoInfo(18, 1, "Tiranos", 5, 5, 5, 1, 3),
        new DinoInfo(19, 2, "Carnos", 4, 4, 4, 1, 15),
        new DinoInfo(20, 3, "Stegos", 3, 3, 3, 1, 30),
        new DinoInfo(21, 4, "Veloci", 5, 5, 5, 2, 3),
        new DinoInfo(22, 5, "Spinos", 4, 4, 4, 2, 17),
        new DinoInfo(23, 6, "Parasa", 3, 3, 3, 2, 30),
        new DinoInfo(24, 7, "Brontos", 5, 5, 5, 3, 3),
        new DinoInfo(25, 8, "Tricera", 4, 4, 4, 3, 25),
        new DinoInfo(26, 9, "Ankylos", 3, 3, 3, 3, 30),
        new DinoInfo(27, 1, "Tiranos", 4, 3, 3, 1, 2),
        new DinoInfo(28, 2, "Carnos", 3, 2, 2, 1, 5),
        new DinoInfo(29, 3, "Stegos", 2, 1, 1, 1, 10),
        new DinoInfo(30, 4, "Veloci", 4, 3, 3, 2, 2),
        new DinoInfo(31, 5, "Spinos", 3, 2, 2, 2, 5),
        new DinoInfo(32, 6, "Parasa", 2, 1, 1, 2, 10),
        new DinoInfo(33, 7, "Brontos", 4, 3, 3, 3, 2),
        new DinoInfo(34, 8, "Tricera", 3, 2, 2, 3, 5),
        new DinoInfo(35, 9, "Ankylos", 2, 1, 1, 3, 10),
        new DinoInfo(36, 1, "Tiranos", 5, 4, 4, 1, 2),
        new DinoInfo(37, 2, "Carnos", 4, 3, 3, 1, 4),
        new DinoInfo(38, 3, "Stegos", 3, 2, 2, 1, 8),
        new DinoInfo(39, 4, "Veloci", 5, 4, 4, 2, 2),
        new DinoInfo(40, 5, "Spinos", 4, 3, 3, 2, 4),
        new DinoInfo(41, 6, "Parasa", 3, 2, 2, 2, 8),
        new DinoInfo(42, 7, "Brontos", 5, 4, 4, 3, 2),
        new DinoInfo(43, 8, "Tricera", 4, 3, 3, 3, 4),
        new DinoInfo(44, 9, "Ankylos", 3, 2, 2, 3, 8),
        new DinoInfo(45, 2, "Carnos", 5, 4, 4, 1, 1),
        new DinoInfo(46, 3, "Stegos", 4, 3, 3, 1, 2),
        new DinoInfo(47, 5, "Spinos", 5, 4, 4, 2, 4),
        new DinoInfo(48, 6, "Parasa", 4, 3, 3, 2, 1),
        new DinoInfo(49, 8, "Tricera", 5, 4, 4, 3, 2),
        new DinoInfo(50, 9, "Ankylos", 4, 3, 3, 3, 4),
        new DinoInfo(51, 1, "Tiranos", 3, 4, 3, 1, 2),
        new DinoInfo(52, 2, "Carnos", 2, 3, 2, 1, 5),
        new DinoInfo(53, 3, "Stegos", 1, 2, 1, 1, 10),
        new DinoInfo(54, 4, "Veloci", 3, 4, 3, 2, 2),
        new DinoInfo(55, 5, "Spinos", 2, 3, 2, 2, 5),
        new DinoInfo(56, 6, "Parasa", 1, 2, 1, 2, 10),
        new DinoInfo(57, 7, "Brontos", 3, 4, 3, 3, 2),
        new DinoInfo(58, 8, "Tricera", 2, 3, 2, 3, 5),
        new DinoInfo(59, 9, "Ankylos", 1, 2, 1, 3, 10),
        new DinoInfo(60, 1, "Tiranos", 4, 5, 4, 1, 2),
        new DinoInfo(61, 2, "Carnos", 3, 4, 3, 1, 4),
        new DinoInfo(62, 3, "Stegos", 2, 3, 2, 1, 8),
        new DinoInfo(63, 4, "Veloci", 4, 5, 4, 2, 2),
        new DinoInfo(64, 5, "Spinos", 3, 4, 3, 2, 4),
        new DinoInfo(65, 6, "Parasa", 2, 3, 2, 2, 8),
        new DinoInfo(66, 7, "Brontos", 4, 5, 4, 3, 2),
        new DinoInfo(67, 8, "Tricera", 3, 4, 3, 3, 4),
        new DinoInfo(68, 9, "Ankylos", 2, 3, 2, 3, 8),
        new DinoInfo(69, 2, "Carnos", 4, 5, 4, 1, 1),
        new DinoInfo(70, 3, "Stegos", 3, 4, 3, 1, 2),
        new DinoInfo(71, 5, "Spinos", 4, 5, 4, 2, 4),
        new DinoInfo(72, 6, "Parasa", 3, 4, 3, 2, 1),
        new DinoInfo(73, 8, "Tricera", 4, 5, 4, 3, 2),
        new DinoInfo(74, 9, "Ankylos", 3, 4, 3, 3, 4),
    });

    /// <summary>
    /// Has to stay below Dinos: static fields are initialised in the order they are written, so
    /// above it this would read a null list. The weights now add up to 1837, which gives row 2,
    /// with weight 350, about a 19 percent chance.
    /// </summary>
    private static readonly int ProbabilitySum = Dinos.Sum(d => d.Probability);

    /// <summary>A new card for the player, drawn over the whole catalogue by weight.</summary>
    public static DinoInfo GetRandomDinoProperty()
    {
        int n = Dinos.Count;
        // The upper bound is exclusive, hence the + 1: targets run from 0 to the full sum. Both 0
        // and 1 fall to the first row in the order, and because the order is shuffled that extra
        // chance favours no particular row.
        int target = Random.Range(0, ProbabilitySum + 1);
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int i = 0; i < n; i++)
        {
            // Swaps each place with a random one at or after it. Starting at i, not at 0, is what
            // makes every order equally likely.
            int j = Random.Range(i, n);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return Dinos[PickByWeight(target, order)];
    }

    /// <summary>
    /// Walks <paramref name="order"/> adding weights and returns the first row at which the total
    /// reaches <paramref name="target"/>; the last row when the target is beyond the total.
    /// </summary>
    internal static int PickByWeight(int target, IReadOnlyList<int> order)
    {
        // With rows 0, 1 and 2 in that order, the weights 5, 50 and 350 give running totals of 5,
        // 55 and 405. Target 5 picks row 0, 6 picks row 1 and 56 picks row 2.
        int total = 0;
        foreach (int row in order)
        {
            total += Dinos[row].Probability;
            if (total >= target) return row;
        }
        // Reached only when the target exceeds the sum of the rows in the order, which the draw
        // above cannot cause. An empty order throws here.
        return order[^1];
    }

    /// <summary>
    /// A card of one class for the computer's deck: not already in the deck and affordable at the
    /// player's level. After 1000 failed tries the last row tried is returned all the same.
    /// </summary>
    public static DinoInfo GetRandomDinoPropertyWithClass(int classType, INpcDeck _npc)
    {
        // A missing deck only logs a warning; the duplicate test below is then skipped.
        if (_npc == null) Debug.LogWarning("GetRandomDinoPropertyWithClass: no opponent deck given; treating it as empty");
        int n = Dinos.Count;
        DinoInfo row = default;
        for (int attempt = 0; attempt < NpcDrawAttempts; attempt++)
        {
            // Every row is equally likely on each try, so a rare card comes up as often as a
            // common one. The same row may be tried more than once.
            row = Dinos[Random.Range(0, n)];
            if (row.ClassType != classType) continue;
            if (_npc != null && _npc.hasDinoIndexInDeck(row.DinoIndex)) continue;
            // The level is read only for rows that passed the cheap tests.
            if (row.Energy <= Globals.GetLevelInfo(SaveInfo.getSavedLevelCount()).NpcMaxEnergy) return row;
        }
        // This row failed at least one test, so it may be of another class, already in the deck or
        // too costly. Callers cannot tell it from a proper match without checking.
        return row;
    }
}
