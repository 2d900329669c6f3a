/*
 * Turns engine colours into raylib byte colours through ToBytes, optionally scaling alpha first:
 * 0.8 scaled by 0.5 becomes 0.4.
 */
namespace DinoOrbs.Engine.Raylib;

/// <summary>Conversions between engine values and raylib's.</summary>
internal static class RlConvert
{
    public static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Raylib_cs.Color ToRl(Color c, float alphaScale) => ToRl(new Color(c.r, c.g, c.b, c.a * alphaScale));
}
