namespace DinoOrbs.Server;

/// <summary>What the service accepts. Anything beyond is refused with a reason, never stored.</summary>
public static class Limits
{
    /// <summary>The highest level a profile can reach.</summary>
    public const int MaxLevel = Online.ProfileLimits.MaxLevel;
    public const int MaxRequestBytes = 64 * 1024;
    public const int MaxSlotBytes = 8 * 1024;
    public const int MaxSlotNameLength = 128;
    public const int MaxDescriptionLength = 200;
    public const int MaxUserNameLength = 16;
    public const int MaxBoardIdLength = 64;
    public const int MaxEventNameLength = 64;
    public const int MaxGameVersionLength = 16;
    public const int MaxRoomNameLength = 40;
    public const int MaxPublicKeyBytes = 256;
    public const int EventsPerMinute = 60;
    public const int LeaderboardTop = 50;
    /// <summary>A room nobody joined within this time is no longer offered.</summary>
    public static readonly TimeSpan RoomLifetime = TimeSpan.FromMinutes(10);
    /// <summary>A new room is offered this long before its host's relay socket must be open.</summary>
    public static readonly TimeSpan RoomCreatedGrace = TimeSpan.FromSeconds(15);
    /// <summary>A room whose host's socket is open is offered this long after the relay last said so.</summary>
    public static readonly TimeSpan HostLiveWindow = TimeSpan.FromSeconds(45);
    /// <summary>A day of play a commit can claim as played time.</summary>
    public const long MaxPlayedMilliseconds = 24L * 3600 * 1000;
}
