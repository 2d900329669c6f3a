/*
 * Paints nine creature pictures from CardPainter shapes and hands them out as cached sprites.
 * ForModel forces one lazy entry, while card_image forces all nine through the same entries, so
 * both give the same sprites. PaintCard picks the method for a model type; each of those builds on
 * Biped or Quad and adds its own head and markings. Shapes blend over earlier ones, so call order
 * is depth order: far legs, body, near legs, and the eye last.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// The card pictures ("card_image", one per model type in model-type order, facing right) and the
/// class symbols, the shared ones of <see cref="ClassSymbols"/>, so a card reads without colour.
/// </summary>
public static class CardArt
{
    public const string CardImageSetName = "card_image";
    private const int W = 160, H = 120;

    // Each picture is painted once, by whoever asks first (the title's background painting or a
    // screen); anyone else asking meanwhile waits for it.
    private static readonly Lazy<Sprite>[] Cards = Enumerable.Range(1, 9).Select(m => new Lazy<Sprite>(() => PaintCard(m))).ToArray();
    /// <summary>
    /// Forcing this paints whichever pictures are still missing, one after another, and reuses
    /// those ForModel has already made.
    /// </summary>
    private static readonly Lazy<Sprite[]> All = new(() => Cards.Select(c => c.Value).ToArray());

    /// <summary>
    /// These colours are initialised after Cards, which works because the painters run only when a
    /// lazy value is read, not while the static fields are being set.
    /// </summary>
    private static readonly Color Bone = Color.FromHex(0xF6EEDC);
    private static readonly Color Shade = Color.FromHex(0xCDBE9E);
    private static readonly Color Eye = Color.FromHex(0x1B2430);

    /// <summary>The nine card pictures; picture i shows model type i + 1.</summary>
    public static IReadOnlyList<Sprite> card_image => All.Value;

    /// <summary>The picture of a model type, or none outside 1..9; only that one is painted.</summary>
    public static Sprite? ForModel(int modelType) =>
        modelType >= 1 && modelType <= Cards.Length ? Cards[modelType - 1].Value : null;

    /// <summary>The symbol of a colour class 1..3 (white, to be tinted), or none.</summary>
    public static Sprite? ClassSymbol(int classType) => ClassSymbols.White(classType);

    /// <summary>
    /// Any class outside 1..3 gives an empty text instead of an exception.
    /// </summary>
    public static string ClassName(int classType) => classType switch
    {
        1 => "RED",
        2 => "BLUE",
        3 => "YELLOW",
        _ => "",
    };

    private static Sprite PaintCard(int modelType)
    {
        // Each picture needs its own painter, since ToTexture ends a painter's use.
        var p = new CardPainter(W, H);
        switch (modelType)
        {
            case 1: Tyrant(p); break;
            case 2: Horned(p); break;
            case 3: Plated(p); break;
            case 4: Runner(p); break;
            case 5: Sail(p); break;
            case 6: Crest(p); break;
            case 7: LongNeck(p); break;
            case 8: Frill(p); break;
            // Cards only passes 1 to 9, so this branch stands for model type 9.
            default: Club(p); break;
        }
        // Names count from 0 while model types count from 1: model type 3 becomes "card_image_2".
        return new Sprite(p.ToTexture($"{CardImageSetName}_{modelType - 1}"), $"{CardImageSetName}_{modelType - 1}", 100);
    }

    // ---- the nine silhouettes ----

    private static void Biped(CardPainter p, float bodyX, float bodyY, float bodyRx, float bodyRy, float legLen, float legW)
    {
        // The far leg and foot come before the body, which hides the hip; the near leg follows the
        // body. Feet lie at bodyY + legLen, so for Tyrant at 60 + 52 = 112, and the leg's round
        // end reaches 117.5 of the 120 rows.
        p.Line(bodyX - 6, bodyY + 8, bodyX - 12, bodyY + legLen, legW, Shade);
        p.Line(bodyX - 12, bodyY + legLen, bodyX - 4, bodyY + legLen, legW * 0.6f, Shade);
        // With y pointing down, -12 degrees lifts the front (right) end of the body.
        p.Ellipse(bodyX, bodyY, bodyRx, bodyRy, Bone, -12);
        p.Line(bodyX + 4, bodyY + 8, bodyX + 6, bodyY + legLen, legW, Bone);
        p.Line(bodyX + 6, bodyY + legLen, bodyX + 15, bodyY + legLen, legW * 0.6f, Bone);
    }

    /// <summary>
    /// A triangle whose root is about twice thick in height: Tyrant's runs from y 46 to 70. Call it
    /// before the body, which then covers the root.
    /// </summary>
    private static void Tail(CardPainter p, float x, float y, float tipX, float tipY, float thick) =>
        p.Polygon(Bone, new(x, y - thick), new(tipX, tipY), new(x + 6, y + thick));

    /// <summary>
    /// Leg pairs stand 55% of rx behind the centre and 45% ahead of it; the far pair shifts 6 left
    /// and the near pair 4 right, so all four show. Plated (cx 78, rx 40) gets far legs at x 50 and
    /// 90 and near legs at 60 and 100. legTop should lie within the body, so that no gap opens
    /// above the legs.
    /// </summary>
    private static void Quad(CardPainter p, float cx, float cy, float rx, float ry, float legTop, float legLen, float legW)
    {
        foreach (float dx in new[] { -rx * 0.55f, rx * 0.45f })
            p.Line(cx + dx - 6, legTop, cx + dx - 6, legTop + legLen, legW, Shade);
        p.Ellipse(cx, cy, rx, ry, Bone);
        foreach (float dx in new[] { -rx * 0.55f, rx * 0.45f })
            p.Line(cx + dx + 4, legTop, cx + dx + 4, legTop + legLen, legW, Bone);
    }

    /// <summary>
    /// Call it after the head shapes, or they would paint over the eye.
    /// </summary>
    private static void EyeAt(CardPainter p, float x, float y, float r = 2.6f) => p.Circle(x, y, r, Eye);

    private static void Tyrant(CardPainter p)
    {
        Tail(p, 58, 58, 6, 40, 12);
        Biped(p, 70, 60, 34, 22, 52, 11);
        p.Line(92, 48, 108, 36, 18, Bone);
        p.Ellipse(122, 32, 26, 16, Bone, 8);
        p.Polygon(Bone, new(104, 38), new(150, 40), new(146, 50), new(108, 48));
        // The mouth is a thin darker line, so it has to follow the jaw polygon it crosses.
        p.Line(110, 45, 146, 45, 1.6f, Shade);
        p.Line(96, 64, 104, 72, 4, Shade);
        EyeAt(p, 124, 26, 3);
    }

    private static void Horned(CardPainter p)
    {
        Tail(p, 56, 58, 4, 48, 10);
        Biped(p, 68, 58, 30, 18, 52, 9);
        p.Line(88, 50, 110, 36, 13, Bone);
        p.Ellipse(122, 34, 20, 12, Bone, 10);
        // Both horns have their bases inside the head ellipse, so they join it without a gap;
        // moving the head means moving them too.
        p.Polygon(Bone, new(112, 26), new(106, 8), new(120, 24));
        p.Polygon(Bone, new(126, 25), new(130, 7), new(134, 26));
        p.Line(94, 62, 100, 68, 3.5f, Shade);
        EyeAt(p, 124, 30);
    }

    private static void Plated(CardPainter p)
    {
        float[] plates = { 48, 62, 76, 90, 104 };
        for (int i = 0; i < plates.Length; i++)
        {
            // The sine arches the row: h is 18 at both ends and 28 in the middle, putting the tips
            // at y 24 and y 14. The plates precede Quad so that the body lies over them.
            float h = 18 + 10 * MathF.Sin(i / 4f * MathF.PI);
            p.Polygon(Shade, new(plates[i] - 8, 56), new(plates[i], 56 - h - 14), new(plates[i] + 8, 56));
        }
        p.Polygon(Bone, new(40, 60), new(6, 78), new(44, 74));
        p.Line(10, 76, 4, 66, 3, Shade);
        p.Line(14, 74, 10, 64, 3, Shade);
        Quad(p, 78, 66, 40, 20, 72, 32, 11);
        p.Line(110, 70, 126, 78, 10, Bone);
        p.Ellipse(134, 80, 12, 8, Bone);
        EyeAt(p, 136, 77, 2);
    }

    private static void Runner(CardPainter p)
    {
        p.Line(62, 54, 6, 46, 6, Bone);
        Biped(p, 72, 56, 22, 12, 50, 6);
        p.Line(86, 50, 104, 34, 7, Bone);
        p.Ellipse(116, 32, 16, 7, Bone, 6);
        p.Line(86, 60, 98, 68, 3, Shade);
        // The claw rises from the near foot, which Biped puts at y 106 from x 78 to 87, so it
        // depends on the numbers in that call.
        p.Polygon(Shade, new(82, 105), new(90, 98), new(86, 108));
        EyeAt(p, 118, 29, 2);
    }

    private static void Sail(CardPainter p)
    {
        // A full disc painted first; the body covers its lower part and only the upper part is
        // left as the sail.
        p.Ellipse(72, 46, 30, 30, Shade);
        Tail(p, 52, 60, 4, 56, 10);
        Biped(p, 70, 62, 32, 16, 52, 9);
        p.Line(94, 56, 110, 46, 10, Bone);
        p.Polygon(Bone, new(104, 40), new(156, 50), new(152, 56), new(106, 54));
        p.Line(98, 66, 106, 74, 4, Shade);
        EyeAt(p, 116, 45, 2.4f);
    }

    private static void Crest(CardPainter p)
    {
        Tail(p, 54, 62, 6, 58, 10);
        Quad(p, 74, 64, 34, 18, 72, 34, 9);
        p.Line(100, 56, 112, 40, 12, Bone);
        p.Ellipse(122, 36, 16, 9, Bone, 12);
        // Runs from the head up and back over the neck, and is drawn after the head so its root
        // stays visible.
        p.Line(116, 30, 78, 12, 8, Shade);
        EyeAt(p, 124, 33, 2.2f);
    }

    private static void LongNeck(CardPainter p)
    {
        p.Polygon(Bone, new(46, 66), new(2, 86), new(50, 78));
        Quad(p, 72, 68, 36, 20, 76, 34, 13);
        // The neck narrows from its base inside the body to the head, whose ellipse then covers
        // the top end.
        p.Polygon(Bone, new(92, 56), new(128, 12), new(138, 18), new(104, 70));
        p.Ellipse(140, 14, 14, 8, Bone, 10);
        EyeAt(p, 143, 11, 2.2f);
    }

    private static void Frill(CardPainter p)
    {
        Tail(p, 48, 66, 8, 70, 9);
        Quad(p, 72, 68, 36, 20, 74, 32, 12);
        // Painted between body and head: it covers the shoulders, and the head covers its lower
        // part, which makes it a collar.
        p.Ellipse(112, 52, 22, 26, Shade, -15);
        p.Ellipse(124, 64, 18, 13, Bone, 10);
        p.Polygon(Bone, new(134, 70), new(152, 74), new(138, 78));
        p.Polygon(Bone, new(120, 54), new(144, 34), new(128, 58));
        p.Polygon(Bone, new(130, 58), new(152, 46), new(136, 62));
        EyeAt(p, 126, 60, 2.4f);
    }

    private static void Club(CardPainter p)
    {
        p.Line(40, 70, 10, 64, 7, Bone);
        p.Ellipse(10, 64, 10, 8, Shade);
        Quad(p, 76, 68, 44, 20, 74, 28, 12);
        // Five knobs 15 pixels apart, from x 46 to 106, follow the back: y is 52 at the ends and
        // 48 in the middle.
        for (int i = 0; i < 5; i++) p.Circle(46 + i * 15, 52 - 4 * MathF.Sin(i / 4f * MathF.PI), 6, Shade);
        p.Ellipse(124, 74, 14, 10, Bone);
        p.Polygon(Shade, new(116, 66), new(112, 58), new(122, 65));
        EyeAt(p, 128, 72, 2.2f);
    }
}
