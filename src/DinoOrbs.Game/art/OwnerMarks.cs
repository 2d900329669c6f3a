using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// Whose unit it is, without leaning on colour alone: a smooth ring in the player's teal, a
/// toothed ring in the computer's violet, under the unit and as a small badge on its panel.
/// </summary>
public static class OwnerMarks
{
    public const float InnerRadius = 7.2f, OuterRadius = 9.6f, ToothRadius = 11.4f;
    public const int Teeth = 6;

    public static Color ColorFor(bool computer) => computer ? Palette.ComputerSide : Palette.PlayerSide;

    /// <summary>The base ring as a child of <paramref name="parent"/>, lying just above the cell.</summary>
    public static GameObject Ring(Transform parent, bool computer)
    {
        var name = computer ? "OwnerRing_Computer" : "OwnerRing_Player";
        return MeshBuilder.Object(RingMesh(computer), name, parent, new Vector3(0, 0.45f, 0), unlit: true);
    }

    /// <summary>The ring's mesh, one per side for the whole run.</summary>
    public static Mesh RingMesh(bool computer) => computer
        ? MeshBuilder.Shared("OwnerRing_Computer", () => RingShape(true))
        : MeshBuilder.Shared("OwnerRing_Player", () => RingShape(false));

    private static MeshBuilder RingShape(bool computer)
    {
        var color = ColorFor(computer);
        // A dark rim under the colour keeps the ring clear on a tile of its own side's tint.
        var mb = new MeshBuilder()
            .Ring(new Vector3(0, -0.1f, 0), InnerRadius - 0.7f, OuterRadius + 0.7f, 24, Palette.Night)
            .Ring(Vector3.Zero, InnerRadius, OuterRadius, 24, color);
        if (computer)
        {
            // Teeth pointing out: the shape tells the sides apart in grey too.
            for (int i = 0; i < Teeth; i++)
            {
                float a = i * MathF.PI * 2 / Teeth, w = 0.28f;
                Vector3 At(float ang, float r) => new(MathF.Cos(ang) * r, 0, MathF.Sin(ang) * r);
                mb.Triangle(At(a - w, OuterRadius - 0.2f), At(a + w, OuterRadius - 0.2f), At(a, ToothRadius), color, -Vector3.UnitY * 5);
            }
        }
        return mb;
    }

    /// <summary>The panel badge: the same ring, smooth or toothed.</summary>
    public static Sprite Badge(bool computer) => computer ? ComputerBadge.Value : PlayerBadge.Value;

    // Painted once, by whoever asks first (the title's background painting or the match).
    private static readonly Lazy<Sprite> ComputerBadge = new(() => IconArt.Shape("OwnerComputer", 40, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
            float tooth = MathF.Max(0, MathF.Cos(Teeth * (a - MathF.PI / 2))) ;
            float outer = 0.62f + 0.34f * tooth * tooth * tooth;
            return MathF.Max(r - outer, 0.34f - r);
        }, Palette.ComputerSide, Palette.Night));

    private static readonly Lazy<Sprite> PlayerBadge = new(() => IconArt.Shape("OwnerPlayer", 40, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v);
            return MathF.Max(r - 0.9f, 0.5f - r);
        }, Palette.PlayerSide, Palette.Night));
}
