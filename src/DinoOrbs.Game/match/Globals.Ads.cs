using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Match;

public static partial class Globals
{
    /// <summary>The banner made at start-up; it stays hidden.</summary>
    public static IBannerView? bannerView { get => Run.bannerView; set => Run.bannerView = value; }
    /// <summary>The service's one rewarded-video object, as the new-card offer uses it.</summary>
    public static IRewardedVideo? rewardedVideoNewCard { get => Run.rewardedVideoNewCard; set => Run.rewardedVideoNewCard = value; }
    /// <summary>Set once the new-card reward handler is attached (once per run).</summary>
    public static bool OnAdRewardedNewCardHandlerFlag { get => Run.OnAdRewardedNewCardHandlerFlag; set => Run.OnAdRewardedNewCardHandlerFlag = value; }
    /// <summary>The same rewarded-video object, as the more-lives offer uses it.</summary>
    public static IRewardedVideo? rewardedVideoMoreLife { get => Run.rewardedVideoMoreLife; set => Run.rewardedVideoMoreLife = value; }
    /// <summary>Set once the more-lives reward handler is attached (once per run).</summary>
    public static bool OnAdRewardedMoreLifeHandlerFlag { get => Run.OnAdRewardedMoreLifeHandlerFlag; set => Run.OnAdRewardedMoreLifeHandlerFlag = value; }
}
