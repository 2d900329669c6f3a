/*
 * Holds the class symbols to a single source by three routes. The first test checks the symbol
 * table itself and compares the pictures pixel by pixel through Mask and Mismatch. The second
 * plays to the player's turn and follows the symbols through legends, HP panels, tooltip and help.
 * The third reads the source tree from disk, so it needs the repository around the test output.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>
/// A class wears one shape everywhere: cards, HP panels, legends, tooltips and help all take
/// their symbol from <see cref="ClassSymbols"/>, and its pictures match its glyph.
/// </summary>
public class ClassSymbolTests : ComfortTestBase
{
    private static readonly string[] Glyphs = { "▲", "●", "◆", "■" };

    /// <summary>Which pixels of a sprite are drawn, sampled on a common grid.</summary>
    private static bool[] Mask(Sprite s, int n = 32)
    {
        // Samples the middle of each grid cell, so sprites of different sizes can be compared.
        // With n = 32 and a texture 64 wide, x = 0 reads column 1 and x = 31 reads column 63, so
        // the index stays inside the texture.
        var m = new bool[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                m[y * n + x] = s.texture.GetPixel((int)((x + 0.5f) / n * s.texture.width),
                    (int)((y + 0.5f) / n * s.texture.height)).a > 0.5f;
        return m;
    }

    /// <summary>Share of the grid where two masks disagree.</summary>
    private static double Mismatch(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second) / (double)a.Length;

    [Fact]
    public void Each_class_has_one_glyph_one_shape_and_pictures_of_that_shape()
    {
        Assert.Equal(new[] { "▲", "●", "◆" }, new[] { 1, 2, 3 }.Select(ClassSymbols.Symbol));
        // The cycle is closed: each entry beats the next, and the first class comes again at the
        // end, so 1 beats 3, 3 beats 2 and 2 beats 1.
        Assert.Equal(new[] { 1, 3, 2, 1 }, ClassSymbols.Cycle());
        Assert.Equal("▲ red beats ◆ yellow · ◆ yellow beats ● blue · ● blue beats ▲ red", ClassSymbols.CycleText());
        for (int c = 1; c <= 3; c++)
        {
            // Classes count from 1 but the sprite array from 0.
            Assert.Same(ClassSymbols.Badge(c), IconArt.ClassSprites[c - 1]);
            Assert.Same(ClassSymbols.White(c), CardArt.ClassSymbol(c));
            // The coloured badge and the white symbol are the same shape, and no other class's.
            var badge = Mask(ClassSymbols.Badge(c)!);
            // The grid has 1024 points, so at most 30 may differ here, while against another class
            // at least 82 must.
            Assert.True(Mismatch(badge, Mask(ClassSymbols.White(c)!)) < 0.03, $"class {c}: badge and symbol differ");
            for (int other = 1; other <= 3; other++)
                if (other != c) Assert.True(Mismatch(badge, Mask(ClassSymbols.White(other)!)) > 0.08, $"class {c} looks like class {other}");
        }
        // Class 0 stands outside the three classes: it has no badge and must not borrow one of the
        // glyphs.
        Assert.Null(ClassSymbols.Badge(0));
        Assert.DoesNotContain(ClassSymbols.Symbol(0), Glyphs);
    }

    [Fact]
    public void The_match_screen_draws_every_class_symbol_from_the_shared_source()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        var cycle = ClassSymbols.Cycle();
        foreach (var legend in new[] { "PlayCardUI/ClassLegend", "CardSelectUI/SelectClassLegend" })
        {
            // The legend has one image per entry of the closed cycle, so Class_0 and Class_3 both
            // show class 1.
            var root = GameObject.Find(legend)!.transform;
            for (int i = 0; i < cycle.Length; i++)
                Assert.Same(ClassSymbols.Badge(cycle[i]), root.Find("Class_" + i)!.gameObject.GetComponent<Image>()!.sprite);
        }

        foreach (var (row, cls, cell) in new[] { (0, 1, 4), (5, 2, 6), (8, 3, 8) })
        {
            var unit = Put(row, cell, EPlayer.Player1);
            Settle();
            // Inactive children are searched too, and Single fails if the panel has no such image
            // or more than one.
            var badge = unit.HpPanel!.GetComponentsInChildren<Image>(true).Single(i => i.gameObject.name == "Class");
            Assert.Same(ClassSymbols.Badge(cls), badge.sprite);
            Hover(unit.transform.position + new Vector3(0, 6, 0));
            Assert.Contains(ClassSymbols.Label(cls), Layer.Tooltip.BodyText);
        }

        H.PressKey(KeyCode.F1);
        var help = Find("Help/HelpWindow");
        Assert.Contains(help.gameObject.GetComponentsInChildren<Text>(), t => t.text == "Classes: " + ClassSymbols.CycleText());
    }

    [Fact]
    public void No_game_source_spells_a_class_glyph_but_the_shared_one()
    {
        // Climbs from the test output folder until the solution file is found; dir ends as null if
        // the root is passed without it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "DinoOrbs.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var src = Path.Combine(dir!.FullName, "src");
        // Build output under obj is left out, and the shared source is excused by its file name.
        // Each remaining file is read once and searched for the four glyphs.
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && Path.GetFileName(f) != "ClassSymbols.cs")
            .Where(f => Glyphs.Any(File.ReadAllText(f).Contains))
            .Select(f => Path.GetRelativePath(src, f))
            .ToList();
        Assert.Empty(offenders);
    }
}
