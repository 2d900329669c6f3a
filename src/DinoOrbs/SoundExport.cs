using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs;

/// <summary>
/// Writes the game's sounds as 16-bit mono WAV files, sample for sample what the game hands the
/// audio device: NAME.wav for each clip, and one pass of each music loop (its name holds "music").
/// </summary>
public static class SoundExport
{
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var clip in SoundBank.All)
        {
            string path = Path.Combine(folder, clip.name + ".wav");
            WavFile.Write(path, clip.Samples, clip.SampleRate);
            written.Add(path);
        }
        foreach (var theme in GameMusic.All)
        {
            string path = Path.Combine(folder, theme.Name + ".wav");
            WavFile.Write(path, theme.LoopLength, theme.SampleRate, theme.Render);
            written.Add(path);
        }
        return written;
    }
}
