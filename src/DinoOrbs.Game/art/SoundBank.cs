using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// The match's short sounds, synthesised at start-up (no sound files). Every note has its own
/// attack and release, oscillators keep their phase through pitch changes, and each clip is set
/// to one loudness so nothing jumps out or gets lost.
/// </summary>
public static class SoundBank
{
    private const int Rate = ClipMaker.Rate;

    public static readonly AudioClip pointSound = ClipMaker.Make("pointSound", Point());
    public static readonly AudioClip mainTrexRoar = ClipMaker.Make("mainTrexRoar", Roar());
    public static readonly AudioClip rockFallSound = ClipMaker.Make("rockFallSound", RockFall());
    public static readonly AudioClip lightSound = ClipMaker.Make("lightSound", Light());
    public static readonly AudioClip walkSound = ClipMaker.Make("walkSound", Walk());
    public static readonly AudioClip battleSound = ClipMaker.Make("battleSound", Battle());
    public static readonly AudioClip winSound = ClipMaker.Make("winSound", Win());
    public static readonly AudioClip defeatSound = ClipMaker.Make("defeatSound", Defeat());

    /// <summary>Every clip the game plays, for the export and the checks.</summary>
    public static IReadOnlyList<AudioClip> All => new[]
    {
        pointSound, mainTrexRoar, rockFallSound, lightSound, EffectSounds.fireSound, walkSound, battleSound,
        winSound, defeatSound, CardSounds.NewCard, UiSounds.buttonClick,
    };

    private static float[] Samples(float seconds) => new float[(int)(seconds * Rate)];

    private static float T(int i) => i / (float)Rate;

    /// <summary>Energy gained: a bell-like blip that glides up a fifth, one oscillator all the way so the glide is seamless.</summary>
    private static float[] Point()
    {
        var s = Samples(0.36f);
        var osc = new Oscillator(Rate);
        var over = new Oscillator(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float glide = Envelope.Rise(t - 0.075f, 0.02f);
            float f = 880 * (1 + 0.5f * glide);
            float v = osc.Sine(f) + 0.25f * over.Sine(2 * f);
            s[i] = v * Envelope.Note(t, s.Length / (float)Rate, 0.006f, 0.12f, 7f);
        }
        return s;
    }

    /// <summary>The big hunter's roar: a band-limited saw with a wobble and breath, through a formant that opens and closes.</summary>
    private static float[] Roar()
    {
        var s = Samples(1.25f);
        var osc = new Oscillator(Rate);
        var sub = new Oscillator(Rate);
        var noise = new NoiseSource(11);
        var formant = new StateVariableFilter(Rate);
        var second = new StateVariableFilter(Rate);
        float len = s.Length / (float)Rate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 92 + 18 * MathF.Sin(2 * MathF.PI * 5.5f * t) - 22 * t;
            float src = osc.Saw(f) * 0.7f + sub.Sine(f * 0.5f) * 0.3f + noise.Next() * 0.35f;
            float open = 500 + 900 * MathF.Sin(MathF.PI * Math.Min(1, t / len));
            formant.Process(src, open, 2.2f);
            second.Process(src, open * 2.1f, 3f);
            s[i] = (formant.Band + second.Band * 0.45f) * Envelope.Note(t, len, 0.09f, 0.3f);
        }
        return s;
    }

    /// <summary>The orb breaking: a low thump, then rocks tumbling (bursts of filtered noise) over a rumble.</summary>
    private static float[] RockFall()
    {
        var s = Samples(1.5f);
        float len = s.Length / (float)Rate;
        var thump = new Oscillator(Rate);
        var noise = new NoiseSource(3);
        var rumble = new StateVariableFilter(Rate);
        var rocks = new StateVariableFilter(Rate);
        // Where each rock lands, its size (pitch of its crack) and weight.
        var hits = new (float At, float Pitch, float Gain)[]
        {
            (0.02f, 900, 1f), (0.16f, 1300, 0.7f), (0.27f, 700, 0.8f), (0.41f, 1600, 0.5f), (0.5f, 1000, 0.6f),
            (0.63f, 800, 0.45f), (0.74f, 1400, 0.35f), (0.86f, 1100, 0.3f), (0.98f, 900, 0.22f), (1.1f, 1200, 0.15f),
        };
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = noise.Next();
            rumble.Process(n, 180, 0.8f);
            float low = rumble.Low * 1.6f * Envelope.Note(t, len, 0.03f, 0.5f, 1.4f);
            float boom = thump.Sine(48 + 30 * MathF.Exp(-t * 12)) * Envelope.Note(t, 0.7f, 0.005f, 0.25f, 5f);
            float crack = 0, pitch = 1000;
            foreach (var h in hits)
            {
                float local = t - h.At;
                if (local <= 0 || local >= 0.16f) continue;
                crack += h.Gain * Envelope.Note(local, 0.16f, 0.002f, 0.04f, 30f);
                pitch = h.Pitch;
            }
            rocks.Process(n * crack, pitch, 1.4f);
            s[i] = boom * 0.8f + low + rocks.Band * 1.4f;
        }
        return s;
    }

    /// <summary>A dino appearing: two sine partials sweeping up with a shimmer on top.</summary>
    private static float[] Light()
    {
        var s = Samples(0.6f);
        float len = s.Length / (float)Rate;
        var a = new Oscillator(Rate);
        var b = new Oscillator(Rate);
        var c = new Oscillator(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 660 * MathF.Pow(2, 1.2f * t / len);
            float shimmer = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 14 * t);
            float v = a.Sine(f) * 0.6f + b.Sine(f * 2.01f) * 0.3f + c.Sine(f * 3.02f) * 0.15f * shimmer;
            s[i] = v * Envelope.Note(t, len, 0.03f, 0.2f, 2.5f);
        }
        return s;
    }

    /// <summary>Two heavy footsteps: a dropping thud and a crunch of gravel each.</summary>
    private static float[] Walk()
    {
        var s = Samples(0.52f);
        var noise = new NoiseSource(7);
        var grit = new StateVariableFilter(Rate);
        var osc = new Oscillator(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float step = t < 0.25f ? t : t - 0.25f;
            float weight = t < 0.25f ? 1f : 0.85f;
            float thud = osc.Sine(62 + 60 * MathF.Exp(-step * 25)) * Envelope.Note(step, 0.24f, 0.004f, 0.06f, 14f);
            grit.Process(noise.Next(), 1800, 0.9f);
            float crunch = grit.Band * Envelope.Note(step, 0.12f, 0.002f, 0.05f, 25f);
            s[i] = weight * (thud + crunch * 0.9f);
        }
        return s;
    }

    /// <summary>Charging into battle: a clash of inharmonic metal partials and a bright burst of noise.</summary>
    private static float[] Battle()
    {
        var s = Samples(0.55f);
        float len = s.Length / (float)Rate;
        Span<float> partials = stackalloc float[] { 523, 1391, 2213, 3169 };
        Span<float> weights = stackalloc float[] { 0.5f, 0.35f, 0.25f, 0.12f };
        var osc = new Oscillator[partials.Length];
        for (int k = 0; k < osc.Length; k++) osc[k] = new Oscillator(Rate, k * 0.13);
        var noise = new NoiseSource(5);
        var hiss = new StateVariableFilter(Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float ring = 0;
            for (int k = 0; k < partials.Length; k++)
                ring += osc[k].Sine(partials[k]) * weights[k] * MathF.Exp(-t * (7 + 4 * k));
            hiss.Process(noise.Next(), 3200, 1.1f);
            float burst = hiss.Band * MathF.Exp(-t * 30);
            s[i] = (ring + burst * 0.8f) * Envelope.Note(t, len, 0.003f, 0.12f);
        }
        return s;
    }

    /// <summary>Victory: a rising C major arpeggio on a soft bell, the last note held.</summary>
    private static float[] Win()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        return ClipMaker.Arpeggio(notes, 0.16f, 0.45f, 0.9f, 7f, 3.5f);
    }

    /// <summary>Defeat: a falling minor line on a hollow tone, the last note drooping.</summary>
    private static float[] Defeat()
    {
        float[] notes = { 392.0f, 311.13f, 261.63f, 196.0f };
        var s = Samples(1.8f);
        float len = s.Length / (float)Rate;
        var tone = new StateVariableFilter(Rate);
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            float start = k * 0.24f, noteLen = last ? len - start : 0.4f;
            var osc = new Oscillator(Rate);
            for (int i = (int)(start * Rate); i < s.Length; i++)
            {
                float local = T(i) - start;
                if (local >= noteLen) break;
                float f = notes[k] * (last ? 1 - 0.06f * Envelope.Rise(local - 0.3f, 0.8f) : 1);
                s[i] += osc.Square(f) * 0.35f * Envelope.Note(local, noteLen, 0.02f, last ? 0.5f : 0.12f, last ? 1.2f : 3f);
            }
        }
        // Soften the square's buzz.
        for (int i = 0; i < s.Length; i++)
        {
            tone.Process(s[i], 1400, 0.6f);
            s[i] = tone.Low;
        }
        return s;
    }
}
