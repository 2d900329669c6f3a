/*
 * Runs the game with --export-sounds and compares the WAV files it writes with the sounds the
 * game's own code produces. The expected samples come from SoundBank.All and GameMusic.All,
 * converted by Pcm16.From, and Read turns each file back into a rate and samples.
 */
using System.Buffers.Binary;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.EndToEnd.Tests;

public class SoundExportTests
{
    [Fact]
    public void Export_sounds_writes_every_clip_and_both_loops_as_16_bit_wav_and_exits()
    {
        // The test does not create the last folder, so the export has to.
        string dir = Path.Combine(GameProcess.TempDir(), "sounds");
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--export-sounds", dir);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var files = Directory.GetFiles(dir, "*.wav").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        // Both lists are sorted, so only a missing, extra or differently named file fails.
        var expected = SoundBank.All.Select(c => c.name).Concat(GameMusic.All.Select(m => m.Name)).Order().ToArray();
        Assert.Equal(expected, files);
        Assert.Equal(2, files.Count(f => f!.Contains("music")));

        foreach (var clip in SoundBank.All)
        {
            var (rate, pcm) = Read(Path.Combine(dir, clip.name + ".wav"));
            Assert.Equal(clip.SampleRate, rate);
            Assert.Equal(clip.Samples.Select(Pcm16.From), pcm); // sample for sample what the device is given
        }
        foreach (var theme in GameMusic.All)
        {
            var (rate, pcm) = Read(Path.Combine(dir, theme.Name + ".wav"));
            Assert.Equal(theme.SampleRate, rate);
            Assert.Equal(theme.LoopLength, pcm.Length);
            // The first 1000 samples are compared with a fresh rendering from position 0; the rest
            // of the loop is checked by length only.
            var start = new float[1000];
            theme.Render(0, start);
            Assert.Equal(start.Select(Pcm16.From), pcm.Take(1000));
        }
    }

    /// <summary>
    /// Expects the plain 44-byte header with the samples right after it, so another chunk in
    /// between would fail. A 1044-byte file must declare 1000 data bytes, which gives 500 samples.
    /// </summary>
    private static (int Rate, short[] Pcm) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22))); // mono
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, bytes);
        var pcm = new short[bytes / 2];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), pcm);
    }
}
