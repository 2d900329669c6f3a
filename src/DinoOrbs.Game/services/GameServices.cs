using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>
/// The outside services the game talks to. Each defaults to its local stand-in over the current
/// data folder; a real backend (or a test double) can be put in its place.
/// </summary>
public static class GameServices
{
    private static string? _folder;
    private static ServiceSettings? _settings;
    private static IGamesService? _games;
    private static IAdService? _ads;
    private static IAuthService? _auth;
    private static IAnalytics? _analytics;

    public static ServiceSettings Settings { get { Follow(); return _settings ??= ServiceSettings.Load(_folder!); } }
    public static IGamesService Games { get { Follow(); return _games ??= new LocalGamesService(_folder!); } set => _games = value; }
    public static IAdService Ads { get { Follow(); return _ads ??= new LocalAdService(); } set => _ads = value; }
    public static IAuthService Auth { get { Follow(); return _auth ??= new LocalAuthService(Games); } set => _auth = value; }
    public static IAnalytics Analytics { get { Follow(); return _analytics ??= new LocalAnalytics(_folder!); } set => _analytics = value; }

    /// <summary>The local games service, when that is the one in use.</summary>
    public static LocalGamesService? LocalGames => Games as LocalGamesService;
    public static LocalRewardedVideo? LocalVideo => Ads.RewardedVideo as LocalRewardedVideo;

    /// <summary>Forgets every service (tests, and a change of data folder).</summary>
    public static void Reset()
    {
        _folder = null;
        _settings = null;
        _games = null;
        _ads = null;
        _auth = null;
        _analytics = null;
    }

    // The stand-ins keep their files in the data folder: a new folder means new services.
    private static void Follow()
    {
        string folder = Application.persistentDataPath;
        if (_folder == folder) return;
        Reset();
        _folder = folder;
    }
}
