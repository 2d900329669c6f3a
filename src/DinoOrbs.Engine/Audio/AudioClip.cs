namespace DinoOrbs.Engine;

/// <summary>A mono sound made by code: samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private static int _nextId;
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string name;
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float length => SampleRate == 0 ? 0 : (float)Samples.Length / SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => name;
}
