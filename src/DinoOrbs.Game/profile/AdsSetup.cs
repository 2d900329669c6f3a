/*
 * Fills the static ad handles in Globals once, when the component starts, using the unit ids from
 * the game settings.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Profile;

/// <summary>Creates the banner (loaded, then hidden) and loads the rewarded video.</summary>
public sealed class AdsSetup : Component
{
    protected override void Start()
    {
        // Ads and settings are both read from GameServices here, so they have to be set up before
        // this component starts.
        var ads = GameServices.Ads;
        var settings = GameServices.Settings;
        Globals.bannerView = ads.CreateBanner(settings.BannerUnitId, AdSize.Banner, AdPosition.TopLeft);
        Globals.bannerView.LoadAd(new AdRequest());
        Globals.bannerView.Hide();

        Globals.rewardedVideoNewCard = ads.RewardedVideo;
        Globals.rewardedVideoNewCard.LoadAd(new AdRequest(), settings.NewCardUnitId);
        Globals.rewardedVideoMoreLife = ads.RewardedVideo;
        Globals.rewardedVideoMoreLife.LoadAd(new AdRequest(), settings.MoreLifeUnitId);
    }
}
