using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// A looping theme played from its notes as it streams: each sample is worked out from the notes
/// sounding at that point of the loop, so nothing is held but the score and three short drum
/// hits. A note that runs past the loop's end sounds on at its start, so the seam is seamless.
/// </summary>
public sealed class MusicTheme : IMusicTrack
{
    private readonly MusicNote[] _notes;
    private readonly long[] _from, _to; // sample span of each note, start inside the loop; the end may pass it
    private readonly float _gain;
    private readonly float[] _kick, _snare, _hat;

    public string Name { get; }
    public int SampleRate => ClipMaker.Rate;
    public long LoopLength { get; }

    public MusicTheme(string name, double loopSeconds, IEnumerable<MusicNote> notes, float gain)
    {
        Name = name;
        LoopLength = (long)Math.Round(loopSeconds * SampleRate);
        _gain = gain;
        _kick = Drum(Instrument.Kick);
        _snare = Drum(Instrument.Snare);
        _hat = Drum(Instrument.Hat);
        _notes = notes.Where(n => LengthOf(n) > 0 && n.Velocity > 0).OrderBy(n => n.Start).ToArray();
        _from = new long[_notes.Length];
        _to = new long[_notes.Length];
        for (int i = 0; i < _notes.Length; i++)
        {
            long start = (long)Math.Round(_notes[i].Start * SampleRate) % LoopLength;
            if (start < 0) start += LoopLength;
            long length = Math.Min(LoopLength, (long)Math.Round(LengthOf(_notes[i]) * SampleRate));
            _from[i] = start;
            _to[i] = start + length;
        }
    }

    public IReadOnlyList<MusicNote> Notes => _notes;

    public void Render(long position, Span<float> destination)
    {
        destination.Clear();
        long p = ((position % LoopLength) + LoopLength) % LoopLength;
        int done = 0;
        while (done < destination.Length)
        {
            int n = (int)Math.Min(destination.Length - done, LoopLength - p);
            RenderSpan(p, destination.Slice(done, n));
            done += n;
            p = 0;
        }
        for (int i = 0; i < destination.Length; i++) destination[i] *= _gain;
    }

    // [p, p + out.Length) lies inside one pass of the loop.
    private void RenderSpan(long p, Span<float> output)
    {
        long end = p + output.Length;
        for (int k = 0; k < _notes.Length; k++)
        {
            // The note itself, and its tail from the previous pass that rings into this one.
            Mix(k, p, end, 0, output);
            if (_to[k] > LoopLength) Mix(k, p, end, LoopLength, output);
        }
    }

    private void Mix(int k, long p, long end, long shift, Span<float> output)
    {
        long from = Math.Max(p, _from[k] - shift), to = Math.Min(end, _to[k] - shift);
        if (from >= to) return;
        var note = _notes[k];
        long first = from - (_from[k] - shift);
        for (long i = from; i < to; i++)
        {
            long local = first + (i - from);
            output[(int)(i - p)] += Sample(note, local);
        }
    }

    private float Sample(in MusicNote note, long index)
    {
        double t = index / (double)SampleRate;
        float ft = (float)t, len = note.Length, f = note.Frequency, v = note.Velocity;
        switch (note.Instrument)
        {
            case Instrument.Pad:
            {
                // Two voices a few cents apart, three soft partials each: a slow, breathing chord tone.
                float e = Envelope.Note(ft, len, 0.7f, 1.1f);
                float s = Partial(f * 0.997f, t, 1) + Partial(f * 1.003f, t, 1)
                        + 0.35f * (Partial(f * 0.997f, t, 2) + Partial(f * 1.003f, t, 2))
                        + 0.1f * Partial(f, t, 3);
                return v * e * s * (0.9f + 0.1f * MathF.Sin(2 * MathF.PI * 0.3f * ft));
            }
            case Instrument.Pluck:
            {
                // Marimba-like: the fundamental and a quickly fading fourth partial.
                float e = Envelope.Note(ft, len, 0.004f, 0.08f, 4.5f);
                return v * e * (Partial(f, t, 1) + 0.3f * MathF.Exp(-ft * 18) * Partial(f, t, 4));
            }
            case Instrument.Bell:
            {
                // A singing lead: vibrato that grows in, worked out as phase so the pitch bends smoothly.
                const float rate = 5f, depth = 0.006f;
                float grow = Envelope.Rise(ft - 0.15f, 0.4f);
                double phase = f * t + grow * f * depth / (2 * Math.PI * rate) * (1 - Math.Cos(2 * Math.PI * rate * t));
                float e = Envelope.Note(ft, len, 0.02f, 0.18f, 1.1f);
                float s = Sin(phase) + 0.3f * Sin(2 * phase) + 0.08f * Sin(3 * phase);
                return v * e * s;
            }
            case Instrument.Bass:
            {
                // A rounded saw: six partials falling off fast, all well under the top of the band.
                float e = Envelope.Note(ft, len, 0.008f, 0.06f, 2.2f);
                float s = 0;
                for (int h = 1; h <= 6; h++) s += Partial(f, t, h) / (h * MathF.Sqrt(h));
                return v * e * s;
            }
            case Instrument.Kick: return v * At(_kick, index);
            case Instrument.Snare: return v * At(_snare, index);
            case Instrument.Hat: return v * At(_hat, index);
        }
        return 0;
    }

    private static float At(float[] hit, long index) => index < hit.Length ? hit[index] : 0;

    private static float Partial(float f, double t, int h) => Sin(f * h * t);

    private static float Sin(double cycles) => MathF.Sin((float)((cycles - Math.Floor(cycles)) * 2 * Math.PI));

    private float LengthOf(in MusicNote note) => note.Instrument switch
    {
        Instrument.Kick => _kick.Length / (float)SampleRate,
        Instrument.Snare => _snare.Length / (float)SampleRate,
        Instrument.Hat => _hat.Length / (float)SampleRate,
        _ => note.Length,
    };

    // The drum hits are short enough to make once.
    private static float[] Drum(Instrument kind)
    {
        const int rate = ClipMaker.Rate;
        float seconds = kind switch { Instrument.Kick => 0.35f, Instrument.Snare => 0.22f, _ => 0.08f };
        var s = new float[(int)(seconds * rate)];
        var osc = new Oscillator(rate);
        var noise = new NoiseSource(kind == Instrument.Snare ? 21u : 23u);
        var filter = new StateVariableFilter(rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            switch (kind)
            {
                case Instrument.Kick:
                    s[i] = osc.Sine(50 + 70 * MathF.Exp(-t * 30)) * Envelope.Note(t, seconds, 0.003f, 0.08f, 9f);
                    break;
                case Instrument.Snare:
                    filter.Process(noise.Next(), 1900, 0.8f);
                    s[i] = (filter.Band * 0.9f + osc.Sine(190) * 0.35f * MathF.Exp(-t * 25)) * Envelope.Note(t, seconds, 0.002f, 0.06f, 16f);
                    break;
                default:
                    filter.Process(noise.Next(), 7500, 0.9f);
                    s[i] = filter.High * Envelope.Note(t, seconds, 0.001f, 0.03f, 40f);
                    break;
            }
        }
        return s;
    }
}
