/*
 * Compares motion with and without the "Reduce motion" setting by sampling positions, scales and
 * colours frame by frame. Reduce changes the setting and announces it through SettingsChanged, so
 * a test can switch it in the middle of a scene. The banner is run in both modes and its length in
 * frames compared, while the question mark and the refusal note are judged by how many different
 * positions they take.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>"Reduce motion" calms what moves for show, and keeps every wait the same length.</summary>
[Collection("Profile")]
public class ReduceMotionTests : ComfortTestBase
{
    private void Reduce(bool on)
    {
        Settings.ReduceMotion = on;
        Layer.SettingsChanged();
    }

    [Fact]
    public void A_banner_fades_in_standing_still_and_holds_the_gate_as_long_as_a_growing_one()
    {
        var held = new Dictionary<bool, int>();
        foreach (bool still in new[] { false, true })
        {
            Reduce(still);
            StartMatch();
            var banner = GameObject.Find(Constants.StringLiterals.MessageController)!.GetComponent<MessageController>()!;
            var sprite = banner.GetComponent<SpriteRenderer>()!;
            banner.ShowMessage(BannerArt.NewTurnMessage);
            var scales = new List<float>();
            var alphas = new List<float>();
            int frames = 0;
            // The banner holds the game as long as the animation count is above zero; the cap of
            // 600 frames keeps a banner that never ends from hanging the test.
            while (GC.OngoingAnimationsCount > 0 && frames < 600)
            {
                H.Step();
                frames++;
                scales.Add(banner.transform.localScale.X);
                alphas.Add(sprite.color.a);
            }
            held[still] = frames;
            if (still)
            {
                // The last sample is taken in the frame in which the count reached zero, after the
                // banner's end, so it is left out here and [^2] serves as the final value.
                Assert.All(scales.SkipLast(1), s => Assert.Equal(scales[0], s));
                Assert.True(alphas[0] < 0.1f && alphas[^2] > 0.9f, $"fades from {alphas[0]:0.00} to {alphas[^2]:0.00}");
                // Each alpha is paired with the next one, again without the last sample, and no
                // pair may fall.
                Assert.True(alphas.SkipLast(1).Zip(alphas.Skip(1).SkipLast(1)).All(p => p.Second >= p.First), "the fade only ever brightens");
            }
            else
            {
                Assert.True(scales[^2] > scales[0] * 1.8f, "a growing banner doubles");
                Assert.All(alphas, a => Assert.Equal(1f, a));
            }
        }
        Assert.InRange(held[false], 60, 80);
        // The frame counts must be equal, not just close, so the setting cannot change the pace of
        // a match.
        Assert.Equal(held[false], held[true]);
    }

    [Fact]
    public void The_hidden_dinos_mark_and_a_refusal_note_stand_still()
    {
        StartMatch();
        var mark = GameObject.Instantiate(PlayPrefabs.QuestionMark);
        var glyph = mark.transform.Find("Glyph")!;
        Reduce(true);
        H.Step(2);
        var rest = glyph.localPosition;
        H.RunSeconds(1f);
        Assert.Equal(rest, glyph.localPosition);

        Reduce(false);
        var seen = new HashSet<float>();
        // The height is sampled over 40 frames; a bobbing mark gives many different values, a
        // still one just one.
        for (int i = 0; i < 40; i++) { H.Step(); seen.Add(glyph.localPosition.Y); }
        Assert.True(seen.Count > 5, "without the setting the mark bobs again");

        Reduce(true);
        RefusalNote.Say("Not now");
        var box = (RectTransform)GameObject.Find("RefusalNote/RefusalBox")!.transform;
        var xs = new HashSet<float>();
        for (int i = 0; i < 15; i++) { H.Step(); xs.Add(box.anchoredPosition.X); }
        // One distinct position in 15 frames means that the note did not shake.
        Assert.Single(xs);
    }
}
