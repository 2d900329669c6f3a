using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Match;

public static partial class Globals
{
    /// <summary>The banner made at start-up; it stays hidden.</summary>
    public static IBannerView? bannerView;
    /// <summary>The service's one rewarded-video object, as the new-card offer uses it.</summary>
    public static IRewardedVideo? rewardedVideoNewCard;
    /// <summary>Set once the new-card reward handler is attached (once per run).</summary>
    public static bool OnAdRewardedNewCardHandlerFlag = false;
    /// <summary>The same rewarded-video object, as the more-lives offer uses it.</summary>
    public static IRewardedVideo? rewardedVideoMoreLife;
    /// <summary>Set once the more-lives reward handler is attached (once per run).</summary>
    public static bool OnAdRewardedMoreLifeHandlerFlag = false;
}
