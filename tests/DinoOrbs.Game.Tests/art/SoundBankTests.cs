/*
 * Measures every clip in the sound bank. One theory checks each clip alone for its peak, its first
 * and last samples and breaks in the wave; the other test compares clips with one another, using
 * the loudest moment of each. The Frequent and Rare lists, with the button click apart, must
 * together cover the bank.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Tests.Art;

/// <summary>Every clip as the game plays it: peaks, edges, breaks in the wave and loudness.</summary>
public class SoundBankTests
{
    // The roar sounds at every strike, so it is one of the frequent ones.
    private static readonly string[] Frequent = { "walkSound", "battleSound", "mainTrexRoar", "pointSound", "lightSound" };
    private static readonly string[] Rare = { "rockFallSound", "fireSound", "winSound", "defeatSound", "newCardSound" };

    public static TheoryData<string> Clips() => new(SoundBank.All.Select(c => c.name));

    private static AudioClip Clip(string name) => SoundBank.All.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_starts_and_ends_softly_stays_under_the_ceiling_and_never_breaks(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        Assert.True(Loudness.PeakDb(s) <= SoundCheck.PeakCeilingDb, $"{name} peaks at {Loudness.PeakDb(s):0.00} dBFS");
        Assert.True(SoundCheck.EdgeJump(s) <= SoundCheck.MaxEdgeJump, $"{name} jumps {SoundCheck.EdgeJump(s):0.000} at an end");
        var breaks = SoundCheck.Breaks(s);
        // Sample indices are shown as times to make them easy to find in an editor: index 22050 at
        // 44100 samples per second is 500.0 ms.
        Assert.True(breaks.Count == 0, $"{name} breaks at {string.Join(", ", breaks.Take(5).Select(i => $"{i * 1000.0 / clip.SampleRate:0.0} ms"))}");
    }

    [Fact]
    public void Effects_share_one_loudness_the_frequent_ones_are_not_quieter_and_the_click_is_soft()
    {
        // The loudest moment is used instead of an average, so clips of different lengths can be
        // compared.
        var loud = SoundBank.All.ToDictionary(c => c.name, c => Loudness.MaxMomentary(c.Samples, c.SampleRate));
        string report = string.Join(", ", loud.Select(kv => $"{kv.Key} {kv.Value:0.0}"));
        foreach (var name in Frequent.Concat(Rare))
            Assert.True(Math.Abs(loud[name] - ClipMaker.TargetLufs) <= 2, $"{name} is {loud[name]:0.0} LUFS; {report}");
        // The quietest frequent clip may lie at most 0.5 below the loudest rare one: with a rare
        // clip at -16, every frequent one needs -16.5 or more.
        Assert.True(Frequent.Min(n => loud[n]) >= Rare.Max(n => loud[n]) - 0.5, report);
        Assert.InRange(loud["buttonClick"], ClipMaker.TargetLufs - 14, ClipMaker.TargetLufs - 6);
        // The 1 is buttonClick. A clip added to the bank without a place in either list fails
        // here.
        Assert.Equal(SoundBank.All.Count, Frequent.Length + Rare.Length + 1);
    }
}
