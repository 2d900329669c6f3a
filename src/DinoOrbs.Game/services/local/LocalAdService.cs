using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Local;

/// <summary>The advertising stand-in: hidden banners and one local rewarded video.</summary>
public sealed class LocalAdService : IAdService
{
    public IRewardedVideo RewardedVideo { get; } = new LocalRewardedVideo();

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        new LocalBannerView(adUnitId, size, position);
}
