/*
 * Measures the contrast of the game's text against its background. The first test walks through
 * the title, settings, collection, card choice, match and result summary, and at each stop Check
 * works out the colour behind every visible label. The second compares fixed palette colours, and
 * the pixels of the claw mark picture, with the panel colour. Weak labels are collected across the
 * whole walk and reported together at the end.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Tests.Comfort;

namespace DinoOrbs.Game.Tests.Art;

/// <summary>Words a player must read stand out from what they are written on: a contrast of 4.5:1 or more.</summary>
[Collection("Profile")]
public class ReadableTextTests : ComfortTestBase
{
    [Fact]
    public void Every_label_reads_on_what_it_is_written_on()
    {
        var low = new List<string>();
        void Check(string where)
        {
            // Lets a newly opened screen run for a few steps before its labels are read.
            H.Step(3);
            foreach (var label in H.World.FindObjectsOfType<Text>())
            {
                {
                    // Hidden, empty and mostly faded labels are not meant to be read at this
                    // moment, so they are skipped.
                    if (!label.isActiveAndEnabled || string.IsNullOrEmpty(label.text) || label.color.a < 0.5f) continue;
                    // What the words sit on: the fills behind them, see-through ones laid over the first solid one.
                    var fills = new List<Color>();
                    // Climbs from the label outwards, so fills runs from nearest to farthest. Only
                    // plain images count, since a sprite has no single colour to compare with.
                    for (var t = label.transform.parent; t != null; t = t.parent)
                        if (t.gameObject.GetComponent<Image>() is { enabled: true, sprite: null } img && img.color.a > 0.05f)
                        {
                            fills.Add(img.color);
                            // Nothing behind a nearly solid fill shows through, so the climb ends
                            // here.
                            if (img.color.a >= 0.9f) break;
                        }
                    // With no solid plain fill among its parents, the colour behind the label is
                    // unknown and it is not judged.
                    if (fills.Count == 0 || fills[^1].a < 0.9f) continue;
                    var under = fills[^1];
                    // Lays the see-through fills over the solid one from the back to the front. A
                    // black fill of alpha 0.5 over solid white gives mid grey.
                    for (int i = fills.Count - 2; i >= 0; i--) under = Color.Lerp(under, fills[i].WithAlpha(1), fills[i].a);
                    float c = Palette.Contrast(label.color, under);
                    if (c < 4.5f) low.Add($"{where}: {label.transform.parent?.name}/{label.name} \"{label.text}\" at {c:0.00}:1");
                }
            }
        }
        H.World.LoadSceneNow(SceneNames.Title);
        Check("title");
        H.Click((RectTransform)Layer.Gear.transform);
        Check("settings");
        // The list is copied before clicking, because a click may change the objects being
        // searched.
        foreach (var sw in H.World.FindObjectsOfType<Button>().Where(b => b.name == "Switch").ToList()) H.Click((RectTransform)sw.transform);
        Check("settings, every switch flipped");
        H.PressKey(KeyCode.Escape);
        H.World.LoadSceneNow(SceneNames.Manage);
        Check("collection");
        StartMatch();
        UI.cardSelectUI!.enabled = true;
        Check("card choice");
        UI.cardSelectUI.enabled = false;
        // The computer is given nothing to do, so the walk reaches the player's turn.
        EmptyComputerTurns();
        RunTurnToPlayer();
        Check("match");
        GC.processGameResult(GameController.EPlayer.Player2);
        Assert.True(H.RunUntil(() => GameObject.Find(DinoOrbs.Game.Dinos.MatchSummary.ObjectName)?.GetComponent<DinoOrbs.Game.Dinos.MatchSummary>()?.Showing == true, 600));
        Check("the summary of a lost match");
        Assert.True(low.Count == 0, string.Join("\n", low));
    }

    [Fact]
    public void Side_colours_and_the_claw_marks_read_on_the_panels()
    {
        var panel = Palette.Panel;
        Assert.InRange(Palette.Contrast(Palette.PlayerSide, panel), 4.5f, 21f);
        Assert.InRange(Palette.Contrast(Palette.ComputerSide, panel), 4.5f, 21f);
        // DEFEAT, a save problem and a cloud conflict are written in the danger red.
        Assert.InRange(Palette.Contrast(Palette.DangerText, panel), 4.5f, 21f);
        Assert.InRange(Palette.Contrast(Palette.Good, panel), 4.5f, 21f);
        // The claw marks are thin: their rim is most of what shows, so it must read as well as the fill.
        var pip = IconArt.PipSprite.texture;
        // 21:1 is the highest contrast there is, black on white, so any measured pixel can only
        // lower it.
        float worst = 21;
        for (int y = 0; y < pip.height; y++)
            for (int x = 0; x < pip.width; x++)
            {
                var c = pip.GetPixel(x, y);
                // Softened edge pixels are partly transparent and would give a colour that is not
                // seen as such, so they are left out.
                if (c.a > 0.9f) worst = MathF.Min(worst, Palette.Contrast(c, panel));
            }
        Assert.True(worst >= 4.5f, $"claw marks at {worst:0.00}:1 on the panel");
        Assert.Equal(Palette.Night, Palette.ReadableOn(Palette.Accent));
        Assert.Equal(Palette.Text, Palette.ReadableOn(Palette.Panel));
    }
}
