/*
 * Renders each music theme and measures length, peak, loudness and breaks in the wave, then reads
 * across the loop point to show that the end joins the start. A separate test reads one stretch in
 * uneven pieces, because a stream asks for blocks of varying length and the sound must not depend
 * on where they are cut.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Tests.Art;

/// <summary>Both themes rendered the way the stream reads them: a full pass, the seam, and pieces of any size.</summary>
public class GameMusicTests
{
    public const double TargetLufs = -23;

    public static TheoryData<string> Themes() => new(GameMusic.All.Select(t => t.Name));

    private static MusicTheme Theme(string name) => GameMusic.All.Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_lasts_a_minute_sits_under_the_effects_and_loops_without_a_seam(string name)
    {
        var theme = Theme(name);
        Assert.Contains("music", theme.Name);
        // LoopLength counts samples, so it is compared with 60 seconds' worth of them.
        Assert.True(theme.LoopLength >= 60 * theme.SampleRate, $"{name} loops after {theme.LoopLength / (double)theme.SampleRate:0.0} s");

        var pass = new float[theme.LoopLength];
        theme.Render(0, pass);
        Assert.True(Loudness.PeakDb(pass) <= SoundCheck.PeakCeilingDb, $"{name} peaks at {Loudness.PeakDb(pass):0.00} dBFS");
        double lufs = Loudness.Integrated(pass, theme.SampleRate);
        Assert.True(Math.Abs(lufs - TargetLufs) <= 2, $"{name} is {lufs:0.0} LUFS");
        Assert.Empty(SoundCheck.Breaks(pass));

        // Across the seam: the end of one pass runs into the start of the next.
        int half = theme.SampleRate / 2;
        var seam = new float[2 * half];
        // Starts half a second before the end and asks for a full second, so Render has to wrap by
        // itself in the middle of the buffer.
        theme.Render(theme.LoopLength - half, seam);
        Assert.Equal(pass.AsSpan((int)theme.LoopLength - half).ToArray(), seam.AsSpan(0, half).ToArray());
        Assert.Equal(pass.AsSpan(0, half).ToArray(), seam.AsSpan(half).ToArray());
        Assert.Empty(SoundCheck.Breaks(seam));
        // seam[half - 1] is the last sample of the loop and seam[half] the first, so this is the
        // step heard at each repeat.
        Assert.True(MathF.Abs(seam[half] - seam[half - 1]) <= MaxStep(pass), "the seam steps further than the music ever does");
    }

    [Fact]
    public void Pieces_of_any_size_give_the_same_samples_as_one_long_read()
    {
        var theme = GameMusic.Match;
        var whole = new float[40_000];
        theme.Render(123_456, whole);
        var pieces = new float[whole.Length];
        int at = 0, size = 1;
        while (at < pieces.Length)
        {
            int n = Math.Min(size, pieces.Length - at);
            theme.Render(123_456 + at, pieces.AsSpan(at, n));
            at += n;
            // Walks through irregular block sizes from 1 to 1021: 1, 4, 13, 40, 121, 364, then
            // 1092 % 1021 + 1 = 72.
            size = size * 3 % 1021 + 1;
        }
        Assert.Equal(whole, pieces);
    }

    private static float MaxStep(float[] s)
    {
        float worst = 0;
        for (int i = 1; i < s.Length; i++) worst = MathF.Max(worst, MathF.Abs(s[i] - s[i - 1]));
        return worst;
    }
}
