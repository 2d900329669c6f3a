namespace DinoOrbs.Engine;

/// <summary>
/// A two-pole state-variable filter in the trapezoidal (zero-delay) form: low, band and high
/// pass from one state, stable while its cutoff sweeps from sample to sample.
/// </summary>
public struct StateVariableFilter
{
    private readonly int _rate;
    private float _ic1, _ic2;

    public float Low, Band, High;

    public StateVariableFilter(int sampleRate) : this() => _rate = sampleRate;

    public void Process(float x, float cutoff, float q)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, _rate * 0.45f) / _rate);
        float k = 1f / MathF.Max(0.05f, q);
        float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
        float v3 = x - _ic2;
        float v1 = a1 * _ic1 + a2 * v3;
        float v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}
