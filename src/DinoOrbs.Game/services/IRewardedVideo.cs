namespace DinoOrbs.Game.Services;

/// <summary>
/// A rewarded video. <see cref="OnAdRewarded"/> fires only when the video has been watched to the
/// end; closing it early gives nothing. Events are raised on the main thread.
/// </summary>
public interface IRewardedVideo
{
    event EventHandler? OnAdLoaded;
    event EventHandler? OnAdFailedToLoad;
    event EventHandler<AdReward>? OnAdRewarded;
    event EventHandler? OnAdClosed;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    bool IsShowing { get; }
    void Show();
}
