/*
 * Checks the packing of glyph cells into a font texture without a window or a font: sets of cell
 * sizes go in, positions and a texture size come out. Every cell is tested against the texture's
 * edges and against the cells before it, while the summed area serves as the measure of waste.
 */
using DinoOrbs.Engine.Raylib;

namespace DinoOrbs.Game.Tests;

public class FontAtlasTests
{
    /// <summary>
    /// The long sets are computed by remainders, so they vary in size yet are the same on each run:
    /// in the first, widths run from 12 to 34 and heights from 18 to 34.
    /// </summary>
    public static TheoryData<string, (int W, int H)[]> CellSets => new()
    {
        { "one glyph", [(20, 30)] },
        { "a line of text", Enumerable.Range(0, 95).Select(i => (12 + i * 7 % 23, 18 + i * 5 % 17)).ToArray() },
        { "a title size", Enumerable.Range(0, 95).Select(i => (40 + i * 13 % 70, 90 + i * 11 % 60)).ToArray() },
        { "one glyph wider than the rest together", [(900, 20), (10, 10), (12, 14), (9, 30)] },
        { "blank glyphs (padding only)", [(8, 8), (8, 8), (30, 40), (8, 8)] },
    };

    // Every glyph lands inside the texture and on no other (their padding included), and the
    // texture stays close to what the glyphs need rather than a mostly empty power of two.
    [Theory]
    [MemberData(nameof(CellSets))]
    public void Glyphs_are_packed_apart_and_tightly(string name, (int W, int H)[] cells)
    {
        var at = new (int X, int Y)[cells.Length];
        var (width, height) = FontAtlas.Pack(cells, at);

        Assert.True(width % 4 == 0 && height % 4 == 0, $"{name}: {width}x{height} is not a multiple of 4");
        long need = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            need += (long)cells[i].W * cells[i].H;
            Assert.True(at[i].X >= 0 && at[i].Y >= 0 && at[i].X + cells[i].W <= width && at[i].Y + cells[i].H <= height,
                $"{name}: cell {i} at {at[i]} leaves the {width}x{height} texture");
            for (int j = 0; j < i; j++)
            {
                // Two cells are apart if one ends before the other begins on either axis; touching
                // edges are allowed.
                bool apart = at[i].X + cells[i].W <= at[j].X || at[j].X + cells[j].W <= at[i].X
                          || at[i].Y + cells[i].H <= at[j].Y || at[j].Y + cells[j].H <= at[i].Y;
                Assert.True(apart, $"{name}: cells {j} and {i} overlap");
            }
        }
        // Only long sets are held to the area limit, as a few odd shapes can force empty space.
        if (cells.Length > 20) Assert.True(width * (long)height < need * 1.5, $"{name}: {width}x{height} for {need} pixels of glyphs");
    }
}
