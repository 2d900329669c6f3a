/*
 * Tests the loudness meter, the oscillator, the music player and the mixer with signals made in
 * code, so the expected values follow from arithmetic. Music tests draw samples through Pull, and
 * a Level track's constant signal makes the output show the gain directly. MaxStep then finds the
 * jumps that would be heard as clicks. The saw test compares spectra using the small Fft here, and
 * the mixer test reads what a recording sink was given.
 */
using System.Numerics;
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class AudioTests : EngineTestBase
{
    /// <summary>
    /// Sample i is taken at time i / rate, starting at phase 0; a fractional sample count is cut
    /// down.
    /// </summary>
    private static float[] Sine(float hz, float amplitude, float seconds, int rate) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate)).ToArray();

    // The standard's own calibration: a 997 Hz sine at full scale in one channel reads −3.01 LUFS.
    [Theory]
    [InlineData(48000, 1f, -3.01)]
    [InlineData(22050, 1f, -3.01)]
    [InlineData(44100, 0.1f, -23.01)]
    public void The_meter_reads_the_reference_tone(int rate, float amplitude, double lufs)
    {
        // An amplitude of 0.1 is 20·log10(0.1) = −20 dB, hence −23.01 in the third case. The tone
        // is steady, so the integrated and the highest momentary loudness agree, here to one
        // decimal.
        var tone = Sine(997, amplitude, 3, rate);
        Assert.Equal(lufs, Loudness.Integrated(tone, rate), 1);
        Assert.Equal(lufs, Loudness.MaxMomentary(tone, rate), 1);
    }

    [Fact]
    public void Silence_is_gated_out_the_shelf_lifts_highs_and_the_high_pass_drops_lows()
    {
        const int rate = 48000;
        // As much silence as tone: averaged without a gate, the result would fall by 10·log10(2),
        // about 3 dB. The bound of 0.3 dB shows that the silence is left out.
        var half = Sine(997, 0.5f, 4, rate).Concat(new float[4 * rate]).ToArray();
        // Blocks that straddle the end of the tone still count, a little under it.
        Assert.InRange(Loudness.Integrated(half, rate) - Loudness.Integrated(Sine(997, 0.5f, 4, rate), rate), -0.3, 0);
        // With nothing above the gate the result is negative infinity, not NaN or an exception.
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[rate], rate));
        Assert.InRange(Loudness.Integrated(Sine(8000, 1, 2, rate), rate) + 3.01, 3.0, 4.0); // about +4 dB, less the 0.7 dB the shelf already gives 997 Hz
        Assert.InRange(Loudness.Integrated(Sine(20, 1, 2, rate), rate) + 3.01, -16, -8);
        // A short blip is measured whole, however it falls against the blocks.
        Assert.InRange(Loudness.MaxMomentary(Sine(997, 1, 0.1f, rate), rate) - (-3.01 + 10 * Math.Log10(0.1 / 0.4)), -0.3, 0.3);
    }

    [Fact]
    public void A_pitch_change_carries_the_phase_on()
    {
        const int rate = 22050;
        var osc = new Oscillator(rate);
        // The pitch changes at sample 1987, where the 880 Hz sine is near its peak. Restarting the
        // phase there would drop the output by almost 1.
        var s = Enumerable.Range(0, 4000).Select(i => osc.Sine(i < 1987 ? 880 : 1320)).ToArray();
        // A sine moves by at most 2π·f / rate per sample: about 0.376 here, or 0.380 with the 1%
        // margin.
        float limit = 2 * MathF.PI * 1320 / rate * 1.01f; // the steepest step a 1320 Hz sine takes
        for (int i = 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) <= limit, $"step at {i}");
    }

    [Fact]
    public void The_band_limited_saw_aliases_far_less_than_a_naive_one()
    {
        // n must be a power of two, because Fft works only on such lengths.
        const int rate = 22050, n = 8192;
        const float f = 1234.5f;
        var osc = new Oscillator(rate);
        var blep = Enumerable.Range(0, n).Select(_ => osc.Saw(f)).ToArray();
        // The plain saw maps the fraction of the phase to −1..1, so 0.25 gives −0.5, and falls
        // back within one sample. That sudden edge is what aliases.
        var naive = Enumerable.Range(0, n).Select(i => { double p = f * i / (double)rate; return (float)(2 * (p - Math.Floor(p)) - 1); }).ToArray();
        Assert.True(AliasDb(blep, f, rate) < AliasDb(naive, f, rate) - 10, $"{AliasDb(blep, f, rate):0.0} dB against {AliasDb(naive, f, rate):0.0} dB");
        // The peak must stay near 1, so the lower aliasing cannot come from a flattened wave.
        Assert.InRange(blep.Max(), 0.85f, 1.15f);
    }

    // Power away from the true harmonics, against the whole, in dB (Hann window).
    private static double AliasDb(float[] s, float f, int rate)
    {
        int n = s.Length;
        var x = new Complex[n];
        // The window fades both ends to zero, so a harmonic between two bins does not leak across
        // the spectrum and count as aliasing.
        for (int i = 0; i < n; i++) x[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        Fft(x);
        double total = 0, alias = 0;
        // Bin 0 is the constant part, and for real input the upper half mirrors the lower, so both
        // are left out.
        for (int k = 1; k < n / 2; k++)
        {
            double p = x[k].Magnitude * x[k].Magnitude, hz = k * (double)rate / n;
            total += p;
            double nearest = Math.Round(hz / f) * f;
            // Four bins on each side belong to the harmonic; at 22050 Hz and 8192 samples that is
            // about 10.8 Hz. For f = 1234.5, a bin near 2500 Hz lies 31 Hz from the second
            // harmonic at 2469 and counts as alias.
            if (Math.Abs(hz - nearest) > 4.0 * rate / n) alias += p;
        }
        return 10 * Math.Log10(alias / total);
    }

    /// <summary>
    /// Transforms the array in place and needs a length that is a power of two. The result is not
    /// scaled, which cancels out in AliasDb's ratio.
    /// </summary>
    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        // Puts the samples in bit-reversed order, with j tracking the reversal of i by adding one
        // from the top bit down. For n = 8, index 1 pairs with 4 and 3 with 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Swapping only when i is below j handles each pair once; otherwise the second visit
            // would undo the first.
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        // Joins transforms of half the length into ones of length len, doubling until the whole
        // array is covered. This relies on the reordering above.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex u = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var a = x[i + k];
                    var b = x[i + k + len / 2] * u;
                    x[i + k] = a + b;
                    x[i + k + len / 2] = a - b;
                    u *= w;
                }
            }
        }
    }

    /// <summary>A track that plays one level all the way, so gains can be read off the output.</summary>
    private sealed class Level(string name, float level) : IMusicTrack
    {
        public string Name => name;
        public int SampleRate => MusicPlayer.SampleRate;
        public long LoopLength => MusicPlayer.SampleRate;
        /// <summary>
        /// The position is ignored, so the loop point leaves no step of its own in the output.
        /// </summary>
        public void Render(long position, Span<float> destination) => destination.Fill(level);
    }

    /// <summary>
    /// Reads in pieces, the last one shorter if needed. The tests do not wait in real time, so
    /// fades have to advance with the samples read.
    /// </summary>
    private static float[] Pull(MusicPlayer p, float seconds, int piece = 512)
    {
        var all = new float[(int)(seconds * MusicPlayer.SampleRate)];
        for (int at = 0; at < all.Length; at += piece) p.Read(all.AsSpan(at, Math.Min(piece, all.Length - at)));
        return all;
    }

    /// <summary>
    /// Skip(1) shifts the sequence, so v at index i is s[i + 1] and each difference is between
    /// neighbours. At least two samples are needed, as Max throws on an empty sequence.
    /// </summary>
    private static float MaxStep(float[] s) => s.Skip(1).Select((v, i) => MathF.Abs(v - s[i])).Max();

    [Fact]
    public void Music_fades_in_cross_fades_at_equal_power_and_carries_on_when_asked_again()
    {
        var p = new MusicPlayer();
        var a = new Level("a", 0.5f);
        var b = new Level("b", 0.5f);
        p.Play(a);
        var start = Pull(p, 2);
        Assert.Equal(0f, start[0], 3);
        Assert.Equal(0.5f, start[^1], 3);
        p.Play(a); // the same track: no restart, no dip
        Assert.Equal(0.5f, Pull(p, 0.5f).Min(), 3);

        p.Play(b);
        var cross = Pull(p, 2);
        int mid = (int)(MusicPlayer.FadeSeconds / 2 * MusicPlayer.SampleRate);
        Assert.Equal(0.5f * 2 * MathF.Sin(MathF.PI / 4), cross[mid], 2); // both at −3 dB: the sum of equal levels rises by √2
        Assert.Equal(0.5f, cross[^1], 3);
        Assert.Same(b, p.Requested);
        foreach (var s in new[] { start, cross }) Assert.True(MaxStep(s) < 0.001f);

        p.Play(null);
        Assert.Equal(0f, Pull(p, 2)[^1], 3);
    }

    [Fact]
    public void Volume_mute_and_the_dip_under_effects_move_without_a_click()
    {
        var p = new MusicPlayer();
        p.Play(new Level("a", 0.8f));
        Pull(p, 2);
        p.Duck(0.5f);
        var dip = Pull(p, 2.5f);
        Assert.Equal(0.8f * MusicPlayer.DuckGain, dip[(int)(0.4f * MusicPlayer.SampleRate)], 2);
        Assert.InRange(dip[^1], 0.78f, 0.8f);
        p.Volume = 0.25f;
        // Settles at 0.8 × 0.25 = 0.2.
        var lower = Pull(p, 0.5f);
        Assert.Equal(0.2f, lower[^1], 3);
        p.Muted = true;
        var muted = Pull(p, 0.5f);
        Assert.Equal(0f, muted[^1], 3);
        // An immediate change from 0.8 to 0.2 would be a step of 0.6, so this bound holds only if
        // every gain change is spread over many samples.
        foreach (var s in new[] { dip, lower, muted }) Assert.True(MaxStep(s) < 0.002f);
        Assert.Throws<ArgumentException>(() => p.Play(new Rated()));
    }

    /// <summary>
    /// Its rate differs from the player's, so Play must refuse it with an exception.
    /// </summary>
    private sealed class Rated : IMusicTrack
    {
        public string Name => "44k";
        public int SampleRate => 44100;
        public long LoopLength => 44100;
        public void Render(long position, Span<float> destination) { }
    }

    [Fact]
    public void The_mixer_mutes_music_with_the_effects_and_a_pressed_button_sounds()
    {
        var sink = (RecordingAudioSink)H.Platform.Audio!;
        Assert.Same(H.World.Audio.Music, sink.Music);
        H.World.Audio.Volume = 0.5f;
        var clip = new AudioClip("tick", new float[441]);
        H.World.UI.PressSound = () => clip;
        var canvas = Canvas.Create("UI");
        var go = GameObject.CreateUI("Btn", canvas.transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        H.Step();
        H.Click(640, 360);
        button.interactable = false;
        H.Click(640, 360);
        // Exactly one entry: the first click plays at the mixer's volume of 0.5, and the click on
        // the disabled button adds nothing.
        Assert.Equal(new[] { ("tick", 0.5f) }, sink.Played);

        H.World.Audio.Muted = true;
        Assert.True(H.World.Audio.Music.Muted);
        H.World.Audio.Play(clip);
        // The count is still one, so a clip played while muted does not reach the sink at all.
        Assert.Single(sink.Played);
    }
}
