/*
 * Builds message sprites from 5×7 dot glyphs. Text marks the lit dots of a string in a grid, then
 * paints an optional rounded panel, the outline squares and the letter squares, in that order
 * because later pixels replace earlier ones. The four fixed messages wrap Text in Lazy values, so
 * the first reader pays for the painting and later readers get the same sprite.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// Banner pictures drawn by code with a small block font, so they scale with the banner as it
/// grows: the new-turn, victory and loss messages.
/// </summary>
public static class BannerArt
{
    // 5×7 glyphs, one string per row, '#' lit.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['C'] = new[] { " ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####" },
        ['D'] = new[] { "#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### " },
        ['E'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        ['F'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    " },
        ['I'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####" },
        ['N'] = new[] { "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #" },
        ['O'] = new[] { " ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['R'] = new[] { "#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #" },
        ['T'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['U'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['V'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  " },
        ['Y'] = new[] { "#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['!'] = new[] { "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  " },
        ['?'] = new[] { " ### ", "#   #", "    #", "   # ", "  #  ", "     ", "  #  " },
        [' '] = new[] { "     ", "     ", "     ", "     ", "     ", "     ", "     " },
    };

    /// <summary>Text in block letters, <paramref name="cell"/> pixels per font dot, with a dark outline.</summary>
    public static Sprite Text(string text, string name, Color color, int cell, float ppu, int pad = 3, Color? background = null)
    {
        // A character takes 5 columns and a gap of 1, and the last gap is dropped: "DRAW" gives 4
        // * 6 - 1 = 23. The text must not be empty, as -1 columns cannot size the grid below.
        int cols = text.Length * 6 - 1;
        // Padding counts in dots, not pixels: "DRAW" with cell 8 and pad 3 is (23 + 6) * 8 = 232
        // wide and (7 + 6) * 8 = 104 high.
        int w = (cols + pad * 2) * cell, h = (7 + pad * 2) * cell;
        var tex = new Texture2D(w, h, name);
        if (background is Color bg)
        {
            float r = h * 0.35f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // dx and dy are how far the pixel lies beyond the corner centres, and 0
                    // between them, so d is negative inside the rounded edge and positive outside.
                    // With h = 104, r is 36.4, and pixel (0, 52) gets dx = 36.4, dy = 0 and d = 0:
                    // right on the edge.
                    float dx = Math.Max(0, Math.Max(r - x, x - (w - 1 - r)));
                    float dy = Math.Max(0, Math.Max(r - y, y - (h - 1 - r)));
                    float d = MathF.Sqrt(dx * dx + dy * dy) - r;
                    if (d > 0.5f) continue;
                    // The outer 0.8 of a cell (6.4 pixels at cell 8) takes the text colour as a
                    // border.
                    var c = d > -cell * 0.8f ? color : bg;
                    // Alpha falls from full at d = -0.5 to zero at d = 0.5, which smooths the edge
                    // and keeps the colour's own transparency.
                    tex.SetPixel(x, y, c.WithAlpha(c.a * Mathf.Clamp01(0.5f - d)));
                }
        }
        var outline = Color.FromHex(0x101418);
        var lit = new bool[cols, 7];
        for (int i = 0; i < text.Length; i++)
        {
            // A character without a glyph stays blank but keeps its six columns; lower case uses
            // the capital's glyph.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var g)) continue;
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                    if (g[row][col] == '#') lit[i * 6 + col, row] = true;
        }
        // Outline first (a dot's neighbourhood), then the letters over it.
        int o = Math.Max(1, cell / 3);
        // At cell 8, o is 2 and each outline square is 12 pixels wide. It spills onto neighbouring
        // dots, so a single pass would darken letters already painted.
        for (int cx = 0; cx < cols; cx++)
            for (int row = 0; row < 7; row++)
                if (lit[cx, row]) Fill(tex, (pad + cx) * cell - o, (pad + row) * cell - o, cell + 2 * o, outline);
        for (int cx = 0; cx < cols; cx++)
            for (int row = 0; row < 7; row++)
                if (lit[cx, row])
                {
                    // The top three rows are a quarter of the way to white, as a highlight.
                    var c = Color.Lerp(color, Color.white, row < 3 ? 0.25f : 0f);
                    Fill(tex, (pad + cx) * cell, (pad + row) * cell, cell, c);
                }
        tex.Apply();
        return new Sprite(tex, name, ppu);
    }

    /// <summary>
    /// Does no clipping; a pad of at least 1 in Text keeps the outline squares within the texture.
    /// </summary>
    private static void Fill(Texture2D tex, int x0, int y0, int size, Color c)
    {
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
                tex.SetPixel(x, y, c);
    }

    // Painted once, by whoever asks first (the title's background painting or the match).
    private static readonly Lazy<Sprite> NewTurn = new(() => Text("YOUR TURN", "NewTurnMessage", Palette.Accent, 8, 20f, background: Palette.Panel));
    private static readonly Lazy<Sprite> Victory = new(() => Text("VICTORY!", "VictoryMessage", Palette.Good, 8, 20f, background: Palette.Panel));
    private static readonly Lazy<Sprite> Loss = new(() => Text("DEFEAT", "LossMessage", Palette.DangerText, 8, 20f, background: Palette.Panel));
    private static readonly Lazy<Sprite> Draw = new(() => Text("DRAW", "DrawMessage", Palette.Text, 8, 20f, background: Palette.Panel));

    public static Sprite NewTurnMessage => NewTurn.Value;
    public static Sprite VictoryMessage => Victory.Value;
    public static Sprite LossMessage => Loss.Value;
    public static Sprite DrawMessage => Draw.Value;
}
