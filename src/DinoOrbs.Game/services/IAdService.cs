namespace DinoOrbs.Game.Services;

/// <summary>The advertising service: banners and its one rewarded-video object.</summary>
public interface IAdService
{
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    /// <summary>The single rewarded-video object of the service.</summary>
    IRewardedVideo RewardedVideo { get; }
}
