using DinoOrbs.Engine;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Screens;

namespace DinoOrbs.Game.Services.Local;

/// <summary>
/// The rewarded-video stand-in. A load completes a few frames later; showing covers the window
/// with a sponsor screen and a countdown. The reward comes only when the countdown runs out;
/// closing early gives nothing. After closing, the stand-in loads the next video by itself, as
/// an ad network keeps one ready.
/// </summary>
public sealed class LocalRewardedVideo : IRewardedVideo
{
    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdFailedToLoad;
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdClosed;

    private bool _loaded;
    private bool _loading;

    /// <summary>While set, loads fail (tests).</summary>
    public bool FailLoads { get; set; }
    public bool AutoReload { get; set; } = true;
    public int LoadDelayFrames { get; set; } = 10;
    /// <summary>Length of a video; null takes the service settings.</summary>
    public float? Seconds { get; set; }
    public string AdUnitId { get; private set; } = "";
    public int ShowCount { get; private set; }
    public int RewardCount { get; private set; }
    public bool IsShowing { get; private set; }
    public RewardedVideoScreen? Screen { get; private set; }

    /// <summary>Handlers attached to the reward notification (tests).</summary>
    public int RewardHandlerCount => OnAdRewarded?.GetInvocationList().Length ?? 0;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        if (_loaded || _loading) return;
        _loading = true;
        MainThreadQueue.Post(() =>
        {
            _loading = false;
            if (FailLoads) { Raise(OnAdFailedToLoad, EventArgs.Empty); return; }
            _loaded = true;
            Raise(OnAdLoaded, EventArgs.Empty);
        }, LoadDelayFrames);
    }

    public bool IsLoaded() => _loaded && !IsShowing;

    public void Show()
    {
        if (!IsLoaded()) return;
        _loaded = false;
        IsShowing = true;
        ShowCount++;
        Screen = RewardedVideoScreen.Open(this, Seconds ?? GameServices.Settings.RewardedVideoSeconds);
    }

    /// <summary>Called by the screen when it closes; <paramref name="watched"/> when it ran to the end.</summary>
    internal void Closed(bool watched)
    {
        if (!IsShowing) return;
        IsShowing = false;
        Screen = null;
        if (watched)
        {
            RewardCount++;
            Raise(OnAdRewarded, new AdReward("reward", 1));
        }
        Raise(OnAdClosed, EventArgs.Empty);
        if (AutoReload && World.Current != null) LoadAd(new AdRequest(), AdUnitId);
    }

    // One failing handler must not keep the others from their reward.
    private void Raise<T>(EventHandler<T>? handlers, T args)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((EventHandler<T>)d)(this, args); }
            catch (Exception e) { Debug.LogError($"Rewarded video handler failed: {e.Message}"); }
        }
    }

    private void Raise(EventHandler? handlers, EventArgs args)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((EventHandler)d)(this, args); }
            catch (Exception e) { Debug.LogError($"Rewarded video handler failed: {e.Message}"); }
        }
    }
}
