using DinoOrbs.Engine;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Services.Local;

namespace DinoOrbs.Game.Services;

/// <summary>
/// The outside services the game talks to. The executable (or a test) installs them over a data
/// folder; each then defaults to its local stand-in there, and a real backend (or a test double)
/// can be put in its place.
/// </summary>
public static class GameServices
{
    // What one running world has installed.
    private sealed class Installed
    {
        public string? Folder;
        public ServiceSettings? Settings;
        public IGamesService? Games;
        public IAdService? Ads;
        public IAuthService? Auth;
        public IAnalytics? Analytics;
        public OnlineConnection? Online;
        public Uri? OnlineUrl;
    }

    private static Installed S => World.Slot<Installed>();

    /// <summary>Address of the game's online service; null keeps the local stand-ins. Survives <see cref="Reset"/>.</summary>
    public static Uri? OnlineUrl { get => S.OnlineUrl; set => S.OnlineUrl = value; }

    /// <summary>This data folder's connection to the online service, when one is configured.</summary>
    public static OnlineConnection? Online
    {
        get
        {
            if (OnlineUrl == null) return null;
            if (S.Online != null) return S.Online;
            // Tried once: an identity that is there but cannot be read is never replaced, and
            // the game plays offline, saying why.
            var identity = OnlineIdentity.TryLoadOrCreate(Folder, out string? problem);
            if (identity == null) Debug.LogWarning($"Playing offline: {problem}");
            return S.Online = identity != null ? new OnlineConnection(OnlineUrl, identity) : OnlineConnection.WithoutIdentity(OnlineUrl, problem!);
        }
    }

    /// <summary>The title's word for a service that cannot be reached because of this install, or null.</summary>
    public static string? OfflineReason => OnlineUrl != null && Online?.Identity == null ? IdentityUnreadable : null;

    public const string IdentityUnreadable = "offline: the online identity cannot be read";

    /// <summary>Sign-in, cloud save and leaderboards: on the mobile platform, or wherever an online service is configured.</summary>
    public static bool CloudFeatures => Application.platform == RuntimePlatform.Android || OnlineUrl != null;

    /// <summary>A room service client: of the online service when one is configured, else the in-process one.</summary>
    public static IRoomService NewRoomClient() => Online is { } o ? new HttpRoomService(o) : new LocalRoomService();

    /// <summary>
    /// A LAN transport for a friend match: as a host it listens on <paramref name="bindAddress"/>:<paramref name="port"/>
    /// (0 picks a free port); as a client it connects wherever it is told.
    /// </summary>
    public static ILanTransport NewLanTransport(string bindAddress = "127.0.0.1", int port = SocketLanTransport.DefaultPort)
        => new SocketLanTransport { serverBindAddress = bindAddress, serverPort = port };

    private static string Folder => S.Folder ?? throw new InvalidOperationException("The game's services were not installed (GameServices.Install)");

    public static ServiceSettings Settings => S.Settings ??= ServiceSettings.Load(Folder);
    public static IGamesService Games { get => S.Games ??= Online is { } o ? new HttpGamesService(o) : new LocalGamesService(Folder); set => S.Games = value; }
    public static IAdService Ads { get => S.Ads ??= new LocalAdService(); set => S.Ads = value; }
    public static IAuthService Auth { get => S.Auth ??= Online is { } o ? new HttpAuthService(o) : new LocalAuthService(Games); set => S.Auth = value; }
    public static IAnalytics Analytics { get => S.Analytics ??= Online is { } o ? new HttpAnalytics(o) : new LocalAnalytics(Folder); set => S.Analytics = value; }

    /// <summary>The local games service, when that is the one in use.</summary>
    public static LocalGamesService? LocalGames => Games as LocalGamesService;
    public static LocalRewardedVideo? LocalVideo => Ads.RewardedVideo as LocalRewardedVideo;

    /// <summary>Installs the services over a data folder, forgetting any installed before.</summary>
    public static void Install(string dataFolder)
    {
        Reset();
        S.Folder = dataFolder;
    }

    /// <summary>Forgets every service and the folder.</summary>
    public static void Reset()
    {
        var s = S;
        s.Folder = null;
        s.Settings = null;
        s.Games = null;
        s.Ads = null;
        s.Auth = null;
        s.Analytics = null;
        s.Online?.Dispose();
        s.Online = null;
    }
}
