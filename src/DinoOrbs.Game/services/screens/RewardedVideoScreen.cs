/*
 * Runs a timed sponsor screen and tells its LocalRewardedVideo whether it was watched to the end.
 * Open stores the video and the length, then builds the widgets; Update adds up frame time,
 * redraws through Refresh and finishes with true once the time is reached. The close button
 * finishes with false, and so does destroying the object early. All these ways out share _done, so
 * Closed is called once per screen.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Services.Local;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Services.Screens;

/// <summary>The sponsor screen of the local rewarded video: covers the window and counts down.</summary>
public sealed class RewardedVideoScreen : Component, IUpdatable
{
    public const string ObjectName = "RewardedVideoScreen";

    private LocalRewardedVideo _video = null!;
    private float _seconds;
    private float _elapsed;
    /// <summary>
    /// Set by whichever ending comes first; Update, Finish and OnDestroy all return early after
    /// that.
    /// </summary>
    private bool _done;
    private Text _countdown = null!;
    private Image _bar = null!;
    private RectTransform _logo = null!;

    public float Remaining => MathF.Max(0, _seconds - _elapsed);
    public Button CloseButton { get; private set; } = null!;

    internal static RewardedVideoScreen Open(LocalRewardedVideo video, float seconds)
    {
        var canvas = Canvas.Create(ObjectName, sortingOrder: 1000);
        var screen = canvas.gameObject.AddComponent<RewardedVideoScreen>();
        screen._video = video;
        // At least 0.1, because Refresh divides by it. It must be set before Build, which ends in
        // a Refresh.
        screen._seconds = MathF.Max(0.1f, seconds);
        screen.Build(canvas.transform);
        return screen;
    }

    private void Build(Transform root)
    {
        // Covers everything below and takes every click.
        var shade = UiFactory.Panel("AdBackdrop", root, Color.FromHex(0x0B1015, 0.97f), 0, border: false);
        shade.Stretch();

        var card = UiFactory.Panel("AdCard", root, Color.FromHex(0x1F3A2E), 24);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 470));
        var tag = UiFactory.Label("AdTag", card, Texts.Get("ad.sponsored"), 18, TextAnchor.UpperLeft, Palette.TextDim, bold: true);
        ((RectTransform)tag.transform).Stretch(24, 0, 24, 18);

        var logoGo = GameObject.CreateUI("AdLogo", card);
        var logo = logoGo.AddComponent<Image>();
        logo.sprite = AdSponsorArt.Logo;
        logo.preserveAspect = true;
        _logo = ((RectTransform)logoGo.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(180, 180), new Vector2(0.5f, 0.5f));

        var brand = UiFactory.Label("AdBrand", card, "FERNWOOD FOSSIL PARK", 44, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        brand.shadow = true;
        ((RectTransform)brand.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(720, 60));
        var line = UiFactory.Label("AdTagline", card, Texts.Get("ad.tagline"), 24, TextAnchor.MiddleCenter, Palette.Text);
        ((RectTransform)line.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -95), new Vector2(720, 40));

        var track = UiFactory.Panel("AdProgressTrack", card, Color.FromHex(0x0E1A14), 6, border: false);
        track.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(640, 14));
        var barGo = GameObject.CreateUI("AdProgress", track);
        _bar = barGo.AddComponent<Image>();
        _bar.color = Palette.Good;
        _bar.cornerRadius = 6;
        // As a filled image the bar covers the whole track, and fillAmount decides how much of it
        // is drawn.
        _bar.type = ImageType.Filled;
        _bar.fillAmount = 0;
        ((RectTransform)barGo.transform).Stretch();

        _countdown = UiFactory.Label("AdCountdown", card, "", 24, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        ((RectTransform)_countdown.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(640, 36));

        // Placed on the root rather than the card, so it sits in the window's corner.
        CloseButton = UiFactory.Button("AdCloseButton", root, Texts.Get("common.close"), () => Finish(false), Palette.ButtonSecondary, 20);
        ((RectTransform)CloseButton.transform).Place(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(130, 50));
        var warn = UiFactory.Label("AdCloseHint", root, Texts.Get("ad.closeHint"), 18, TextAnchor.MiddleRight, Palette.TextDim);
        ((RectTransform)warn.transform).Place(new Vector2(1f, 1f), new Vector2(-176, -42), new Vector2(360, 30));
        // Gives the countdown its text and the bar its width before the first Update; it needs
        // _bar, _countdown and _logo to exist.
        Refresh();
    }

    public void Update()
    {
        if (_done) return;
        _elapsed += Time.deltaTime;
        // Drawn before the end test, so the last update shows a full bar and the earned text.
        Refresh();
        if (_elapsed >= _seconds) Finish(true);
    }

    private void Refresh()
    {
        // The last frame usually overshoots: 5.02 of 5 seconds would give 1.004 and is held at 1.
        _bar.fillAmount = Mathf.Clamp01(_elapsed / _seconds);
        // Rounded up, so 4.2 seconds left shows 5 and 0.1 shows 1; 0, and with it the earned text,
        // comes only when the time is up.
        int left = (int)MathF.Ceiling(Remaining);
        _countdown.text = left > 0 ? Texts.Format("ad.rewardIn", left) : Texts.Get("ad.earned");
        // The logo pulses between 0.96 and 1.04 of its size, once in about 1.6 seconds (2π / 4).
        float s = 1f + 0.04f * MathF.Sin(_elapsed * 4f);
        _logo.localScale = new Vector3(s, s, 1);
    }

    /// <summary>Ends the video: with the reward when it ran to the end.</summary>
    public void Finish(bool watched)
    {
        if (_done) return;
        // Set before Destroy, so the OnDestroy that follows does not report the video a second
        // time as closed early.
        _done = true;
        GameObject.Destroy(gameObject);
        _video.Closed(watched);
    }

    /// <summary>
    /// Without this call the video would never hear of a screen that vanished with its scene.
    /// </summary>
    protected override void OnDestroy()
    {
        // Torn down with its scene before the end: that is closing early.
        if (_done) return;
        _done = true;
        _video.Closed(false);
    }
}
