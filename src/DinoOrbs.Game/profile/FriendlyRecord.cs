using DinoOrbs.Engine;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// Wins and losses against friends, kept apart from the lives, wins and level of the matches
/// against the computer, which a friendly match never touches.
/// </summary>
public static class FriendlyRecord
{
    public const string WinsKey = "Friendly Wins";
    public const string LossesKey = "Friendly Losses";

    public static int Wins => SecurePrefs.GetInt(WinsKey, 0);
    public static int Losses => SecurePrefs.GetInt(LossesKey, 0);

    // A long friendship stops counting at the top instead of turning negative.
    public static void AddWin() => SecurePrefs.SetInt(WinsKey, Wins == int.MaxValue ? Wins : Wins + 1);
    public static void AddLoss() => SecurePrefs.SetInt(LossesKey, Losses == int.MaxValue ? Losses : Losses + 1);

    /// <summary>
    /// Writes the store now, not at the end of the frame: a result about to be told to the friend
    /// must be on disk first. A failing disk is left to the regular saves, which retry.
    /// </summary>
    public static void KeepNow()
    {
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The friendly result could not be saved at once: {e.Message}; it is saved with the next try");
        }
    }

    public static void Set(int wins, int losses)
    {
        SecurePrefs.SetInt(WinsKey, wins);
        SecurePrefs.SetInt(LossesKey, losses);
    }
}
