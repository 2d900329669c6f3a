/*
 * Checks that the five colours marking sides and classes stay distinguishable for normal sight and
 * three kinds of colour blindness. Simulate turns a game colour into linear light and applies one
 * vision matrix, Lab converts the result to CIELAB, and DeltaE2000 gives the distance between two
 * such colours. The first test runs that chain over every pair under every vision; the second
 * checks the distance formula itself against known results, so a failure there makes the first
 * test's numbers meaningless.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Tests.Art;

/// <summary>
/// The colours a player tells sides and classes apart by stay apart for colour-blind eyes:
/// simulated with the Machado, Oliveira and Fernandes (2009) matrices at full severity, and
/// compared with CIEDE2000.
/// </summary>
public class ColourVisionTests
{
    /// <summary>
    /// The second test picks rows by position, 0 for normal and 1 for protanopia, so the order
    /// matters. The identity matrix sends normal sight through the same path as the others.
    /// </summary>
    private static readonly (string Name, double[,] M)[] Visions =
    {
        ("normal", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    };

    [Fact]
    public void Sides_and_classes_stay_apart_under_every_colour_vision()
    {
        var colours = new (string, Color)[]
        {
            ("own side", Palette.PlayerSide), ("enemy side", Palette.ComputerSide),
            ("red", Palette.ClassRed), ("yellow", Palette.ClassYellow), ("blue", Palette.ClassBlue),
        };
        // Failures are gathered rather than asserted one by one, so a single run names every pair
        // that is too close. Five colours give 10 pairs, and four visions make 40 comparisons.
        var close = new List<string>();
        foreach (var (vision, m) in Visions)
            for (int i = 0; i < colours.Length; i++)
                for (int j = i + 1; j < colours.Length; j++)
                {
                    double d = DeltaE2000(Lab(Simulate(colours[i].Item2, m)), Lab(Simulate(colours[j].Item2, m)));
                    if (d < 15) close.Add($"{vision}: {colours[i].Item1} and {colours[j].Item1} are ΔE {d:0.0} apart");
                }
        Assert.True(close.Count == 0, string.Join("\n", close));
    }

    [Fact]
    public void The_measure_matches_published_values()
    {
        // Sharma, Wu and Dalal (2005), pairs 1 and 17 of their CIEDE2000 test data.
        Assert.Equal(2.0425, DeltaE2000((50, 2.6772, -79.7751), (50, 0, -82.7485)), 3);
        Assert.Equal(27.1492, DeltaE2000((50, 2.5, 0), (73, 25, -18)), 3);
        // The violet and blue the game once had: plainly apart to most eyes, 3.9 apart to red-blind ones.
        var violet = Color.FromHex(0xB45CE6);
        var blue = Color.FromHex(0x3D7FD9);
        Assert.True(DeltaE2000(Lab(Simulate(violet, Visions[0].M)), Lab(Simulate(blue, Visions[0].M))) > 15);
        // A narrow range from both sides: it proves that the simulation really brings a confusable
        // pair together, which a lower limit alone could not show.
        Assert.InRange(DeltaE2000(Lab(Simulate(violet, Visions[1].M)), Lab(Simulate(blue, Visions[1].M))), 3.5, 4.3);
    }

    private static (double R, double G, double B) Simulate(Color c, double[,] m)
    {
        // Undoes the sRGB curve, because the matrices and Lab work on linear light: 0.5 becomes
        // about 0.214.
        static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double r = Lin(c.r), g = Lin(c.g), b = Lin(c.b);
        // The matrices can leave the displayable range, so each channel is clamped. Pure blue
        // under protanopia gives -0.204868 for red, which becomes 0.
        double Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    private static (double L, double A, double B) Lab((double R, double G, double B) lin)
    {
        // The divisors are the row sums for white, so white gives x = y = z = 1 and therefore L
        // 100, A 0 and B 0.
        double x = (0.4124564 * lin.R + 0.3575761 * lin.G + 0.1804375 * lin.B) / 0.95047;
        double y = 0.2126729 * lin.R + 0.7151522 * lin.G + 0.0721750 * lin.B;
        double z = (0.0193339 * lin.R + 0.1191920 * lin.G + 0.9503041 * lin.B) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double d) => d * Math.PI / 180;
        static double Deg(double r) => r * 180 / Math.PI;
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B), cb = (c1 + c2) / 2;
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cb, 7) / (Math.Pow(cb, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // Atan2 answers from -180 to 180 degrees; the shift brings hues into 0 to 360. A grey has
        // no hue and takes 0.
        double h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(p.B, a1)) + 360) % 360, h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(q.B, a2)) + 360) % 360;
        double dl = q.L - p.L, dc = c2p - c1p;
        // Takes the short way round the hue circle: from 350 to 10 the raw difference is -340,
        // which becomes 20.
        double dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lb = (p.L + q.L) / 2, cbp = (c1p + c2p) / 2;
        // The mean hue must also respect the wrap: 350 and 10 average to 0, not 180. When either
        // colour is grey, its hue is 0 and the sum is simply the other one's hue.
        double hb = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cbp, 7) / (Math.Pow(cbp, 7) + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lb - 50, 2) / Math.Sqrt(20 + Math.Pow(lb - 50, 2)), sc = 1 + 0.045 * cbp, sh = 1 + 0.015 * cbp * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dl / sl, 2) + Math.Pow(dc / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dc / sc) * (dH / sh));
    }
}
