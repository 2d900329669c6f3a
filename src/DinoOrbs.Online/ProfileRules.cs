using System.Globalization;

namespace DinoOrbs.Online;

/// <summary>
/// The values a profile can hold in play, as the game reaches them: whatever comes from outside
/// (a cloud slot, an import) is checked against these before it is stored or believed.
/// </summary>
public static class ProfileRules
{
    public const int MaxLives = 5;
    public const int MaxWins = 10;
    public const int MaxLevel = ProfileLimits.MaxLevel;
    public const int MaxCardsPerClass = 6;
    /// <summary>What follows the player id in the name of the slot the game saves to.</summary>
    public const string SlotSuffix = "_VORELANT_TESSMARROW_GAME_DATA";

    // The colour class (1 red, 2 blue, 3 yellow) of each catalogue row, in row order.
    private const string Classes = "111222333111222333111222333111222333111222333112233111222333111222333112233";

    public static int CatalogueSize => Classes.Length;

    /// <summary>The class of a catalogue row; 0 for a row that does not exist.</summary>
    public static int CardClass(int row) => row >= 0 && row < Classes.Length ? Classes[row] - '0' : 0;

    public static string SlotName(string playerId) => playerId + SlotSuffix;

    /// <summary>Why the numbers are not ones the game reaches, or null.</summary>
    public static string? NumbersProblem(long lives, long level, long wins, long points)
    {
        if (lives is < 0 or > MaxLives) return $"lives {lives} is not from 0 to {MaxLives}";
        if (level is < 1 or > MaxLevel) return $"level {level} is not from 1 to {MaxLevel}";
        if (wins is < 0 or > MaxWins) return $"wins {wins} is not from 0 to {MaxWins}";
        if (points is < 0 or > int.MaxValue) return $"points {points} is not from 0 to {int.MaxValue}";
        return null;
    }

    /// <summary>Why a card list is not one the collection can hold: ",row,row,", catalogue rows, each once, at most six a class.</summary>
    public static string? CardListProblem(string cards)
    {
        if (cards.Length == 0 || cards[0] != ',' || cards[^1] != ',') return $"the card list '{Short(cards)}' does not start and end with ','";
        var seen = new HashSet<int>();
        var perClass = new int[4];
        foreach (var piece in cards.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int row) || CardClass(row) == 0)
                return $"the card list holds '{Short(piece)}', which is not a catalogue card";
            if (!seen.Add(row)) return $"the card list holds card {row} twice";
            if (++perClass[CardClass(row)] > MaxCardsPerClass) return $"the card list holds more than {MaxCardsPerClass} cards of one class";
        }
        return null;
    }

    private static string Short(string s) => s.Length <= 20 ? s : s[..20] + "...";
}
