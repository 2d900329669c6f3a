namespace DinoOrbs.Engine;

/// <summary>
/// Streams the background music: cross-fades from one track to the next, dips under the sound
/// effects, and follows its volume and mute without a click. The main thread asks for tracks;
/// the audio backend pulls samples with <see cref="Read"/> on its own thread.
/// </summary>
public sealed class MusicPlayer
{
    public const int SampleRate = 22050;
    /// <summary>How far the music dips while an effect sounds (about −8 dB).</summary>
    public const float DuckGain = 0.4f;
    public const float FadeSeconds = 1.5f;

    private sealed class Voice
    {
        public required IMusicTrack Track;
        public long Position;
        public float Fade; // 0 silent .. 1 full, moved linearly; heard as sin(Fade·π/2), so two crossing voices keep the power
        public float Target;
    }

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private float[] _scratch = new float[4096];
    private volatile float _volume = 1f;
    private volatile bool _muted;
    private float _gain = -1f, _duck = 1f;
    private long _clock, _duckUntil;

    /// <summary>The track asked for last (null: silence).</summary>
    public IMusicTrack? Requested { get; private set; }

    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public bool Muted { get => _muted; set => _muted = value; }

    /// <summary>Samples handed out so far.</summary>
    public long Clock => Interlocked.Read(ref _clock);

    /// <summary>Fades the current music out and <paramref name="track"/> in; asking for the track already playing changes nothing.</summary>
    public void Play(IMusicTrack? track)
    {
        if (track != null && track.SampleRate != SampleRate)
            throw new ArgumentException($"Music '{track.Name}' is at {track.SampleRate} Hz; the player streams at {SampleRate} Hz");
        if (track != null && track.LoopLength <= 0) throw new ArgumentException($"Music '{track.Name}' has no length");
        lock (_gate)
        {
            if (ReferenceEquals(track, Requested)) return;
            Requested = track;
            bool found = false;
            foreach (var v in _voices)
            {
                bool wanted = ReferenceEquals(v.Track, track);
                v.Target = wanted ? 1f : 0f;
                found |= wanted;
            }
            if (!found && track != null) _voices.Add(new Voice { Track = track, Target = 1f });
        }
    }

    /// <summary>Dips the music for the next <paramref name="seconds"/> (an effect is playing).</summary>
    public void Duck(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return;
        long until = Clock + (long)(Math.Min(seconds, 10f) * SampleRate);
        long seen;
        do
        {
            seen = Interlocked.Read(ref _duckUntil);
            if (seen >= until) return;
        } while (Interlocked.CompareExchange(ref _duckUntil, until, seen) != seen);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Read(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            if (_scratch.Length < output.Length) _scratch = new float[output.Length];
            var scratch = _scratch.AsSpan(0, output.Length);
            float fadeStep = 1f / (FadeSeconds * SampleRate);
            foreach (var v in _voices)
            {
                v.Track.Render(v.Position, scratch);
                v.Position = (v.Position + output.Length) % v.Track.LoopLength;
                float fade = v.Fade;
                for (int i = 0; i < output.Length; i++)
                {
                    fade = fade < v.Target ? MathF.Min(v.Target, fade + fadeStep) : MathF.Max(v.Target, fade - fadeStep);
                    output[i] += scratch[i] * MathF.Sin(fade * MathF.PI / 2);
                }
                v.Fade = fade;
            }
            _voices.RemoveAll(v => v.Fade <= 0 && v.Target <= 0);

            // Volume, mute and the dip move smoothly: a step in gain is a click.
            float wanted = _muted ? 0f : _volume;
            if (_gain < 0) _gain = wanted;
            float gainStep = 1f / (0.02f * SampleRate);
            float duckIn = 1f - MathF.Exp(-1f / (0.04f * SampleRate)), duckOut = 1f - MathF.Exp(-1f / (0.4f * SampleRate));
            long clock = Clock, duckUntil = Interlocked.Read(ref _duckUntil);
            for (int i = 0; i < output.Length; i++)
            {
                _gain = _gain < wanted ? MathF.Min(wanted, _gain + gainStep) : MathF.Max(wanted, _gain - gainStep);
                float duckTarget = clock + i < duckUntil ? DuckGain : 1f;
                _duck += (duckTarget - _duck) * (duckTarget < _duck ? duckIn : duckOut);
                output[i] *= _gain * _duck;
            }
            Interlocked.Add(ref _clock, output.Length);
        }
    }
}
