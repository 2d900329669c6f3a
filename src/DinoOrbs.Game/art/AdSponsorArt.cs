/*
 * Paints the logo on the first read of Logo and keeps the sprite in a static field for later
 * reads; shapes blend over earlier ones, so the order of calls is the order of depth.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>The logo of the stand-in rewarded video's sponsor: a volcano under a sun, in a ring.</summary>
public static class AdSponsorArt
{
    private static Sprite? _logo;

    public static Sprite Logo => _logo ??= Paint();

    private static Sprite Paint()
    {
        var p = new CardPainter(160, 160);
        p.Circle(80, 80, 78, Color.FromHex(0xF2B33D));
        // Radius 70 inside 78 leaves an 8-pixel ring of the first colour.
        p.Circle(80, 80, 70, Color.FromHex(0x16352A));
        p.Circle(104, 56, 18, Color.FromHex(0xF7D774));
        p.Polygon(Color.FromHex(0x6B4A35), new(24, 128), new(66, 62), new(94, 62), new(136, 128));
        p.Polygon(Color.FromHex(0xE0574F), new(66, 62), new(94, 62), new(88, 76), new(80, 70), new(72, 78));
        p.Rect(14, 124, 132, 20, Color.FromHex(0x2F6B3E));
        return new Sprite(p.ToTexture("ad_sponsor_logo"), "ad_sponsor_logo", 100);
    }
}
