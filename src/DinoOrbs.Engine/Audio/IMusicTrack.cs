namespace DinoOrbs.Engine;

/// <summary>
/// A piece of music that loops: any stretch of it can be rendered on demand, so it is streamed,
/// never held whole. Rendering must be safe on the audio thread (no shared state changes).
/// </summary>
public interface IMusicTrack
{
    string Name { get; }
    int SampleRate { get; }
    /// <summary>Samples in one pass of the loop; position <c>LoopLength</c> sounds as position 0.</summary>
    long LoopLength { get; }
    /// <summary>Fills <paramref name="destination"/> with the samples from <paramref name="position"/> on, wrapping at the loop's end.</summary>
    void Render(long position, Span<float> destination);
}
