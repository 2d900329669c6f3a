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

    /// <summary>Why a card list is not one the collection can hold: the rules the online service checks too.</summary>
    public static string? CardListProblem(string cards) => DinoOrbs.Online.ProfileRules.CardListProblem(cards);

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
}
