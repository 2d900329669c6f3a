namespace DinoOrbs.Engine;

/// <summary>The one float-to-16-bit conversion: the device, the music stream and the WAV export all use it, so a file is what the game plays.</summary>
public static class Pcm16
{
    public static short From(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
    }

    public static void Convert(ReadOnlySpan<float> source, Span<short> destination)
    {
        for (int i = 0; i < source.Length; i++) destination[i] = From(source[i]);
    }
}
