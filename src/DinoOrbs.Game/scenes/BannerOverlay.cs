using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// Draws the growing banner of the message controller through the UI, over the HUD and the HP
/// panels, at the very place and size the 3D banner would take; the screen behind it dims so the
/// words stand out. The controller keeps its growth and its hold on the animation gate.
/// </summary>
public class BannerOverlay : Component, ILateUpdatable
{
    public MessageController? message;
    public Image? banner;
    public Image? shade;

    /// <summary>The end banner starts this see-through, so the fallen side's collapse shows through it.</summary>
    public const float EndBannerFirstAlpha = 0.3f;
    /// <summary>Seconds of game time the end banner takes to become solid: as long as the collapse runs.</summary>
    public const float EndBannerFadeSeconds = 3.5f;
    private float _endShownAt = -1;

    /// <summary>How solid the banner is drawn now (1 but for the end banner's first seconds).</summary>
    public float Opacity { get; private set; } = 1;

    /// <summary>The 3D banner stays in the scene for its timing; only this overlay shows it.</summary>
    public static void HideWorldBanner(MessageController m)
    {
        if (m.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
    }

    public bool Showing => banner != null && banner.enabled;

    protected override void OnDestroy() => MatchEvents.BannerShowing = false;

    public void LateUpdate()
    {
        if (banner == null || shade == null) return;
        var cam = Camera.main;
        var sprite = message != null && !message.IsDestroyed && message.IsActive ? message.CurrentSprite : null;
        if (sprite == null || cam == null || message!.transform.localScale.X <= 0)
        {
            banner.enabled = shade.enabled = MatchEvents.BannerShowing = false;
            _endShownAt = -1;
            return;
        }
        var t = message.transform;
        var s = t.lossyScale;
        var size = sprite.WorldSize;
        var c = cam.WorldToScreenPoint(t.position);
        var r = cam.WorldToScreenPoint(t.position + cam.transform.right * (size.X / 2 * s.X));
        var u = cam.WorldToScreenPoint(t.position + cam.transform.up * (size.Y / 2 * s.Y));
        float scale = GetComponent<Canvas>()?.scaleFactor ?? 1f;
        if (scale <= 0) scale = 1f;
        var rt = (RectTransform)banner.transform;
        rt.anchoredPosition = new Vector2(c.X, c.Y) / scale;
        rt.sizeDelta = new Vector2(MathF.Abs(r.X - c.X) * 2, MathF.Abs(u.Y - c.Y) * 2) / scale;
        banner.sprite = sprite;
        banner.enabled = true;
        bool over = message._gameController != null && message._gameController.CurrentMode == GameController.Mode.GameOver;
        // The end banner comes in see-through and firms up while the fallen side collapses.
        if (over && _endShownAt < 0) _endShownAt = Time.time;
        float k = over ? Math.Clamp((Time.time - _endShownAt) / EndBannerFadeSeconds, 0, 1) : 1;
        Opacity = over ? EndBannerFirstAlpha + (1 - EndBannerFirstAlpha) * k : 1;
        banner.color = Color.white.WithAlpha(Opacity);
        shade.color = Palette.Night.WithAlpha(over ? 0.55f * k : 0.3f);
        shade.enabled = MatchEvents.BannerShowing = true;
    }

    public static BannerOverlay Build(MessageController message)
    {
        var canvas = Canvas.Create("BannerUI", sortingOrder: 40);
        var shadeGo = GameObject.CreateUI("BannerShade", canvas.transform);
        ((RectTransform)shadeGo.transform).Stretch();
        var shade = shadeGo.AddComponent<Image>();
        shade.raycastTarget = false;
        shade.enabled = false;
        var img = GameObject.CreateUI("BannerImage", canvas.transform);
        var rt = (RectTransform)img.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var banner = img.AddComponent<Image>();
        banner.raycastTarget = false;
        banner.preserveAspect = true;
        banner.enabled = false;
        var overlay = canvas.gameObject.AddComponent<BannerOverlay>();
        overlay.message = message;
        overlay.banner = banner;
        overlay.shade = shade;
        HideWorldBanner(message);
        return overlay;
    }
}
