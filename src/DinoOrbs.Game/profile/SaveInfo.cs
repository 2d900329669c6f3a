using System.Globalization;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// The player's profile in the tamper-evident store. Nothing is cached; every getter reads the
/// store afresh and first writes the default over a missing, empty or rejected entry.
/// </summary>
public static partial class SaveInfo
{
    public const string PlayerNameKey = "PlayerName";
    public const string MyDinosKey = "MyDinos";
    public const string LifeCountKey = "Life Count";
    public const string WinCountKey = "Win Count";
    public const string PlayStateKey = "Play State";
    public const string LevelCountKey = "Level Count";
    public const string PointKey = "Point";

    public const string DefaultPlayerName = "GOOD DINO";
    public const string PlayStatePlaying = "PLAYING";
    public const string PlayStateFinished = "FINISHED";

    /// <summary>The stored name as the HUD can show it: a longer or odd stored name is cut, never refused.</summary>
    public static string getSavedPlayerName() => PlayerNames.CleanOr(GetText(PlayerNameKey, DefaultPlayerName), DefaultPlayerName);
    public static void savePlayerName(string savePlayerName)
    {
        SecurePrefs.SetString(PlayerNameKey, PlayerNames.CleanOr(savePlayerName, DefaultPlayerName));
        PlayerNameSaved?.Invoke();
    }

    /// <summary>Raised after the name is saved, so the screens showing it show the new one.</summary>
    public static event Action? PlayerNameSaved;

    public static string getSavedDinos() => GetText(MyDinosKey, Globals.DEFAULT_CARDS_DATA);
    public static void saveDinoCards(string dinoCards) => SecurePrefs.SetString(MyDinosKey, dinoCards);

    public static int getSavedLifeCount() => GetInteger(LifeCountKey, Globals.DEFAULT_LIFE_COUNTS);
    public static void saveLifeCount(int count) => SecurePrefs.SetInt(LifeCountKey, count);

    public static int getSavedWinCount() => GetInteger(WinCountKey, 0);
    public static void saveWinCount(int count) => SecurePrefs.SetInt(WinCountKey, count);

    public static string getSavedPlayState() => GetText(PlayStateKey, PlayStateFinished);
    public static void savePlayState(string playState) => SecurePrefs.SetString(PlayStateKey, playState);

    public static int getSavedLevelCount() => GetInteger(LevelCountKey, 1);
    public static void saveLevelCount(int count) => SecurePrefs.SetInt(LevelCountKey, count);

    public static int getSavedPoint() => GetInteger(PointKey, 0);
    public static void savePoint(int point) => SecurePrefs.SetInt(PointKey, point);

    /// <summary>Adds a card to the collection unless it is owned already.</summary>
    public static void addDIno(int dinoIndex)
    {
        string list = getSavedDinos();
        if (list.Contains(Delimited(dinoIndex), StringComparison.Ordinal)) return;
        // A list that lost its closing "," would glue the new index onto the last one.
        if (!list.EndsWith(',')) list += ",";
        saveDinoCards(list + dinoIndex.ToString(CultureInfo.InvariantCulture) + ",");
    }

    public static bool hasDino(int dinoIndex) =>
        getSavedDinos().Contains(Delimited(dinoIndex), StringComparison.Ordinal);

    /// <summary>Removes a card from the collection if it is owned.</summary>
    public static void deleteDino(int dinoIndex)
    {
        string list = getSavedDinos();
        string delimited = Delimited(dinoIndex);
        if (!list.Contains(delimited, StringComparison.Ordinal)) return;
        // Repeat: adjacent copies such as ",5,5," share a comma, and one pass leaves the second.
        while (list.Contains(delimited, StringComparison.Ordinal))
            list = list.Replace(delimited, ",", StringComparison.Ordinal);
        saveDinoCards(list);
    }

    private static string Delimited(int dinoIndex) => "," + dinoIndex.ToString(CultureInfo.InvariantCulture) + ",";

    private static string GetText(string key, string defaultValue)
    {
        if (SecurePrefs.GetString(key).Length == 0) SecurePrefs.SetString(key, defaultValue);
        return SecurePrefs.GetString(key);
    }

    private static int GetInteger(string key, int defaultValue)
    {
        // Absence is a missing or rejected entry, not the value 9999: points can reach 9999.
        if (!SecurePrefs.TryGetInt(key, out _)) SecurePrefs.SetInt(key, defaultValue);
        return SecurePrefs.GetInt(key, 0);
    }
}
