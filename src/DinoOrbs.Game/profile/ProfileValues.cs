using System.Globalization;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// The seven entries of a profile as plain values, and the ranges the game itself can reach.
/// The friendly record rides along where the source carries one (the cloud text does not).
/// Whatever comes from outside the running game (an import, a cloud text, a restored backup)
/// passes <see cref="Problem"/> before a value of it is stored.
/// </summary>
public sealed record ProfileValues(string PlayerName, string Cards, int Lives, int Wins, string PlayState, int Level, int Points)
{
    /// <summary>Friendly wins and losses, or null when the source has none: storing then leaves the record as it is.</summary>
    public (int Wins, int Losses)? Friendly { get; init; }

    public static ProfileValues Current() => new(
        SaveInfo.getSavedPlayerName(), SaveInfo.getSavedDinos(), SaveInfo.getSavedLifeCount(), SaveInfo.getSavedWinCount(),
        SaveInfo.getSavedPlayState(), SaveInfo.getSavedLevelCount(), SaveInfo.getSavedPoint())
    { Friendly = (FriendlyRecord.Wins, FriendlyRecord.Losses) };

    /// <summary>Why the values are not a profile the game could have made, or null when they are.</summary>
    public string? Problem()
    {
        if (Lives is < 0 or > Globals.DEFAULT_LIFE_COUNTS) return $"lives {Lives} is not from 0 to {Globals.DEFAULT_LIFE_COUNTS}";
        if (Wins is < 0 or > Globals.MAX_WIN_COUNT) return $"wins {Wins} is not from 0 to {Globals.MAX_WIN_COUNT}";
        if (Level is < 1 or > Globals.MAX_LEVEL_COUNT) return $"level {Level} is not from 1 to {Globals.MAX_LEVEL_COUNT}";
        if (Points < 0) return $"points {Points} is below 0";
        if (CardListProblem(Cards) is { } cards) return cards;
        if (PlayState is not (SaveInfo.PlayStateFinished or SaveInfo.PlayStatePlaying)) return $"unknown play state '{PlayState}'";
        if (Friendly is { } f && (f.Wins < 0 || f.Losses < 0)) return $"friendly wins {f.Wins} and losses {f.Losses} are not both from 0 to {int.MaxValue}";
        return null;
    }

    /// <summary>
    /// Anything a player earned: a level, wins, points, a card beyond the three every profile
    /// starts with, or a friendly result. Lives alone are not progress.
    /// </summary>
    public bool HasProgress =>
        Level > 1 || Wins > 0 || Points > 0 || Friendly is { } f && (f.Wins > 0 || f.Losses > 0) ||
        Cards.Split(',', StringSplitOptions.RemoveEmptyEntries).Any(c => !Globals.DEFAULT_CARDS_DATA.Contains("," + c + ",", StringComparison.Ordinal));

    /// <summary>The values brought into the game's ranges: what an export writes, so it always imports.</summary>
    public ProfileValues InRange() => new(
        PlayerNames.CleanOr(PlayerName, SaveInfo.DefaultPlayerName),
        KeepValidCards(Cards),
        Math.Clamp(Lives, 0, Globals.DEFAULT_LIFE_COUNTS),
        Math.Clamp(Wins, 0, Globals.MAX_WIN_COUNT),
        PlayState == SaveInfo.PlayStatePlaying ? SaveInfo.PlayStatePlaying : SaveInfo.PlayStateFinished,
        Math.Clamp(Level, 1, Globals.MAX_LEVEL_COUNT),
        Math.Max(0, Points))
    { Friendly = Friendly is { } f ? (Math.Max(0, f.Wins), Math.Max(0, f.Losses)) : null };

    /// <summary>Stores every value; the caller has checked them.</summary>
    public void Store()
    {
        SaveInfo.savePlayerName(PlayerName);
        SaveInfo.saveDinoCards(Cards);
        SaveInfo.saveLifeCount(Lives);
        SaveInfo.saveWinCount(Wins);
        SaveInfo.savePlayState(PlayState);
        SaveInfo.saveLevelCount(Level);
        SaveInfo.savePoint(Points);
        if (Friendly is { } f) FriendlyRecord.Set(f.Wins, f.Losses);
    }

    /// <summary>Points added without ever passing the largest int: a total stays the largest, never turns negative.</summary>
    public static int AddPoints(int total, long added) => (int)Math.Clamp((long)total + added, 0L, int.MaxValue);

    /// <summary>Why a card list is not one the collection can hold: catalogue rows, each once, at most six a class.</summary>
    public static string? CardListProblem(string cards)
    {
        if (cards.Length == 0 || cards[0] != ',' || cards[^1] != ',') return $"the card list '{Short(cards)}' does not start and end with ','";
        var seen = new HashSet<int>();
        var perClass = new Dictionary<int, int>();
        foreach (var piece in cards.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int row) || row >= DinoLibrary.Dinos.Count)
                return $"the card list holds '{Short(piece)}', which is not a catalogue card";
            if (!seen.Add(row)) return $"the card list holds card {row} twice";
            int cls = DinoLibrary.Dinos[row].ClassType;
            perClass[cls] = perClass.GetValueOrDefault(cls) + 1;
            if (perClass[cls] > Globals.MAX_CLASS_MY_CARDS) return $"the card list holds more than {Globals.MAX_CLASS_MY_CARDS} cards of one class";
        }
        return null;
    }

    private static string KeepValidCards(string cards)
    {
        var kept = new List<int>();
        var perClass = new Dictionary<int, int>();
        foreach (var piece in cards.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int row) || row >= DinoLibrary.Dinos.Count || kept.Contains(row)) continue;
            int cls = DinoLibrary.Dinos[row].ClassType;
            if (perClass.GetValueOrDefault(cls) >= Globals.MAX_CLASS_MY_CARDS) continue;
            perClass[cls] = perClass.GetValueOrDefault(cls) + 1;
            kept.Add(row);
        }
        return "," + string.Concat(kept.Select(r => r.ToString(CultureInfo.InvariantCulture) + ","));
    }

    private static string Short(string s) => s.Length <= 20 ? s : s[..20] + "...";
}
