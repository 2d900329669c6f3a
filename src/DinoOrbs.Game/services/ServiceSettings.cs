using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Services;

/// <summary>
/// Account settings of the outside services: ad unit ids and leaderboard ids. Read from
/// "services.json" in the data folder when present; the defaults serve the local stand-ins.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    public string BannerUnitId { get; init; } = "local-banner-unit";
    public string NewCardUnitId { get; init; } = "local-rewarded-new-card-unit";
    public string MoreLifeUnitId { get; init; } = "local-rewarded-more-life-unit";
    public string ScoreLeaderboardId { get; init; } = "dino-orbs-score-leaderboard";
    public string LevelLeaderboardId { get; init; } = "dino-orbs-level-leaderboard";
    /// <summary>Length of the stand-in's rewarded video, in seconds.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    public static ServiceSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        var d = new ServiceSettings();
        if (!File.Exists(path)) return d;
        try
        {
            var o = JsonNode.Parse(BoundedFile.ReadAllText(path)) as JsonObject;
            if (o == null) return d;
            // A missing key, a value that is not a string and an empty string all give the
            // fallback, so an id is not blanked by an empty entry.
            string S(string key, string fallback) => o[key] is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0 ? s : fallback;
            // Both limits are exclusive: 0.5 and 119 are taken, while 0, 120, a negative number or
            // a quoted "30" give the default 5 seconds.
            float seconds = o["rewardedVideoSeconds"] is JsonValue n && n.TryGetValue(out double x) && x > 0 && x < 120 ? (float)x : d.RewardedVideoSeconds;
            return new ServiceSettings
            {
                BannerUnitId = S("bannerUnitId", d.BannerUnitId),
                NewCardUnitId = S("newCardUnitId", d.NewCardUnitId),
                MoreLifeUnitId = S("moreLifeUnitId", d.MoreLifeUnitId),
                ScoreLeaderboardId = S("scoreLeaderboardId", d.ScoreLeaderboardId),
                LevelLeaderboardId = S("levelLeaderboardId", d.LevelLeaderboardId),
                RewardedVideoSeconds = seconds,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} could not be read; the default service settings are used: {e.Message}");
            return d;
        }
    }
}
