namespace DinoOrbs.Game.Services;

/// <summary>
/// The games service: sign-in of the local user, saved-game slots and leaderboards. Every answer
/// arrives later, on the main thread.
/// </summary>
public interface IGamesService
{
    bool IsAuthenticated { get; }
    /// <summary>Empty while signed out.</summary>
    string PlayerId { get; }
    string UserName { get; }
    /// <summary>A credential for the authentication service. Never log or show it.</summary>
    string IdToken { get; }

    /// <summary>Sets up the client: saved games and the server authorisation code request.</summary>
    void Configure(bool enableSavedGames, bool requestServerAuthCode, bool forceRefresh);
    void Initialize();
    void Activate();
    bool DebugLogEnabled { get; set; }

    void Authenticate(Action<bool> done);

    void OpenSlot(string filename, GamesServiceDataSource source, GamesServiceConflictStrategy strategy,
        Action<GamesServiceStatus, GamesServiceSlot?> done);
    void ReadSlot(GamesServiceSlot slot, Action<GamesServiceStatus, byte[]> done);
    void CommitSlot(GamesServiceSlot slot, GamesServiceSlotUpdate update, byte[] data,
        Action<GamesServiceStatus, GamesServiceSlot?> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);
    IReadOnlyList<LeaderboardEntry> GetLeaderboard(string leaderboardId);
    /// <summary>Opens the view of the game's two leaderboards, named by their account ids.</summary>
    void ShowLeaderboardUI(string scoreLeaderboardId, string levelLeaderboardId);
}
