using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Profile;

public static partial class SaveInfo
{
    /// <summary>
    /// Mirrors the profile to the cloud saved-game slot and posts points and level to the
    /// leaderboards. Does nothing off the mobile platform or while signed out.
    /// </summary>
    public static void SyncPlayerPrefToGoogleData()
    {
        if (!GameServices.CloudFeatures) return;
        var manager = GoogleManager.GetInstance();
        if (manager == null || !manager.CheckLogin()) return;
        manager.SaveToCloud(CloudProfileText());
        var games = GameServices.Games;
        games.ReportScore(getSavedPoint(), Globals.ScoreLeaderboard_Id, _ => { });
        games.ReportScore(getSavedLevelCount(), Globals.LevelLeaderboard_Id, _ => { });
    }

    /// <summary>The profile as the cloud keeps it: lives#level#wins#points#cards.</summary>
    public static string CloudProfileText()
    {
        var c = CultureInfo.InvariantCulture;
        return getSavedLifeCount().ToString(c) + "#" + getSavedLevelCount().ToString(c) + "#" +
               getSavedWinCount().ToString(c) + "#" + getSavedPoint().ToString(c) + "#" + getSavedDinos();
    }
}
