namespace DinoOrbs.Engine;

/// <summary>
/// A phase-accumulating oscillator: the frequency may change from one sample to the next and the
/// wave carries on from where it was, so a change of pitch never jumps. The saw and square are
/// band-limited with PolyBLEP corrections at their edges, so they do not alias.
/// </summary>
public struct Oscillator
{
    private double _phase; // 0..1
    private readonly int _rate;

    public Oscillator(int sampleRate, double phase = 0)
    {
        _rate = sampleRate;
        _phase = phase - Math.Floor(phase);
    }

    public float Sine(float frequency)
    {
        float v = MathF.Sin((float)(_phase * 2 * Math.PI));
        Advance(frequency);
        return v;
    }

    public float Saw(float frequency)
    {
        double dt = Step(frequency);
        float v = (float)(2 * _phase - 1 - PolyBlep(_phase, dt));
        Advance(frequency);
        return v;
    }

    public float Square(float frequency)
    {
        double dt = Step(frequency);
        double half = _phase + 0.5;
        half -= Math.Floor(half);
        float v = (float)((_phase < 0.5 ? 1 : -1) + PolyBlep(_phase, dt) - PolyBlep(half, dt));
        Advance(frequency);
        return v;
    }

    private double Step(float frequency) => Math.Clamp(Math.Abs(frequency) / _rate, 1e-9, 0.5);

    private void Advance(float frequency)
    {
        _phase += frequency / (double)_rate;
        _phase -= Math.Floor(_phase);
    }

    // The residual of a band-limited step, spread over one sample either side of the edge.
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            double x = t / dt;
            return x + x - x * x - 1;
        }
        if (t > 1 - dt)
        {
            double x = (t - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }
}
