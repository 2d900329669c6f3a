using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Tests.Match;

/// <summary>The end-of-match banner reads on top of the HUD and the HP panels while it grows.</summary>
public class BannerTests : MatchTestBase
{
    [Fact]
    public void The_victory_banner_is_drawn_over_every_hp_panel_and_grows_with_the_message()
    {
        StartMatch();
        var message = GameObject.Find("MessageController")!.GetComponent<MessageController>()!;
        var overlay = GameObject.Find("BannerUI")!.GetComponent<BannerOverlay>()!;
        Assert.False(message.GetComponent<SpriteRenderer>()!.enabled); // only the overlay shows it
        Assert.False(overlay.Showing);

        var orb = FC.OrbAt(12)!;
        orb.BringDamage(orb.GetHealth());
        Assert.True(H.RunUntil(() => message.IsActive, 600));
        H.Step();
        Assert.True(overlay.Showing);
        Assert.Same(BannerArt.VictoryMessage, overlay.banner!.sprite);
        var first = overlay.banner.rectTransform.ScreenRect;
        Assert.InRange(first.center.X, H.World.ScreenWidth / 2f - 2, H.World.ScreenWidth / 2f + 2);
        Assert.True(first.yMin > H.World.ScreenHeight / 2f && first.yMax < H.World.ScreenHeight, "the banner sits above the board's middle");

        var draw = H.World.UI.BuildDrawList().Select(d => d.Graphic).ToList();
        int bannerAt = draw.IndexOf(overlay.banner);
        var hpImages = draw.Where(g => g.transform.IsChildOf(GameObject.Find("PlayCardUI/HPIcons")!.transform)).ToList();
        Assert.NotEmpty(hpImages);
        Assert.All(hpImages, g => Assert.True(draw.IndexOf(g) < bannerAt, g.gameObject.name + " is drawn over the banner"));

        // It comes in see-through, so the computer's big dino is seen falling behind it.
        Assert.True(overlay.Opacity < 0.4f, $"the end banner starts at {overlay.Opacity}");
        var boss = GameObject.Find("RightPlayerBoss")!.transform.Find("Figure")!;
        var standing = boss.localEulerAngles;

        H.Step(40);
        var later = overlay.banner.rectTransform.ScreenRect;
        Assert.InRange(later.width / first.width, 1.3f, 1.6f); // ×1.01 a frame, as the message grows
        Assert.True(overlay.Opacity < 0.8f);
        Assert.NotEqual(standing, boss.localEulerAngles); // the collapse runs meanwhile

        H.RunSeconds(BannerOverlay.EndBannerFadeSeconds);
        Assert.Equal(1f, overlay.Opacity);
    }
}
