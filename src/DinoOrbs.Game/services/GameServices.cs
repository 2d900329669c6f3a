using DinoOrbs.Engine;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Services.Local;

namespace DinoOrbs.Game.Services;

/// <summary>
/// The outside services the game talks to. The executable (or a test) installs them over a data
/// folder; each then defaults to its local stand-in there, and a real backend (or a test double)
/// can be put in its place.
/// </summary>
public static class GameServices
{
    private static string? _folder;
    private static ServiceSettings? _settings;
    private static IGamesService? _games;
    private static IAdService? _ads;
    private static IAuthService? _auth;
    private static IAnalytics? _analytics;
    private static OnlineConnection? _online;

    /// <summary>Address of the game's online service; null keeps the local stand-ins. Survives <see cref="Reset"/>.</summary>
    public static Uri? OnlineUrl { get; set; }

    /// <summary>This data folder's connection to the online service, when one is configured.</summary>
    public static OnlineConnection? Online
    {
        get
        {
            if (OnlineUrl == null) return null;
            if (_online != null) return _online;
            // Tried once: an identity that is there but cannot be read is never replaced, and
            // the game plays offline, saying why.
            var identity = OnlineIdentity.TryLoadOrCreate(Folder, out string? problem);
            if (identity == null) Debug.LogWarning($"Playing offline: {problem}");
            return _online = identity != null ? new OnlineConnection(OnlineUrl, identity) : OnlineConnection.WithoutIdentity(OnlineUrl, problem!);
        }
    }

    /// <summary>The title's word for a service that cannot be reached because of this install, or null.</summary>
    public static string? OfflineReason => OnlineUrl != null && Online?.Identity == null ? IdentityUnreadable : null;

    public const string IdentityUnreadable = "offline: the online identity cannot be read";

    /// <summary>Sign-in, cloud save and leaderboards: on the mobile platform, or wherever an online service is configured.</summary>
    public static bool CloudFeatures => Application.platform == RuntimePlatform.Android || OnlineUrl != null;

    /// <summary>A room service client: of the online service when one is configured, else the in-process one.</summary>
    public static IRoomService NewRoomClient() => Online is { } o ? new HttpRoomService(o) : new LocalRoomService();

    private static string Folder => _folder ?? throw new InvalidOperationException("The game's services were not installed (GameServices.Install)");

    public static ServiceSettings Settings => _settings ??= ServiceSettings.Load(Folder);
    public static IGamesService Games { get => _games ??= Online is { } o ? new HttpGamesService(o) : new LocalGamesService(Folder); set => _games = value; }
    public static IAdService Ads { get => _ads ??= new LocalAdService(); set => _ads = value; }
    public static IAuthService Auth { get => _auth ??= Online is { } o ? new HttpAuthService(o) : new LocalAuthService(Games); set => _auth = value; }
    public static IAnalytics Analytics { get => _analytics ??= Online is { } o ? new HttpAnalytics(o) : new LocalAnalytics(Folder); set => _analytics = value; }

    /// <summary>The local games service, when that is the one in use.</summary>
    public static LocalGamesService? LocalGames => Games as LocalGamesService;
    public static LocalRewardedVideo? LocalVideo => Ads.RewardedVideo as LocalRewardedVideo;

    /// <summary>Installs the services over a data folder, forgetting any installed before.</summary>
    public static void Install(string dataFolder)
    {
        Reset();
        _folder = dataFolder;
    }

    /// <summary>Forgets every service and the folder.</summary>
    public static void Reset()
    {
        _folder = null;
        _settings = null;
        _games = null;
        _ads = null;
        _auth = null;
        _analytics = null;
        _online?.Dispose();
        _online = null;
    }
}
