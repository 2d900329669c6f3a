using System.Diagnostics;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Bench;

/// <summary>
/// What the music costs: composing a theme (on the title's first frame), the share of one core the
/// stream takes as the device pulls it in small pieces, and what each pull allocates once warm (goal: 0).
/// </summary>
public static class MusicBench
{
    public static void Run()
    {
        var clock = Stopwatch.StartNew();
        var title = GameMusic.Title;
        Console.WriteLine($"music_compose_title_ms {clock.Elapsed.TotalMilliseconds:0.###}");
        clock.Restart();
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SoundBank).TypeHandle);
        Console.WriteLine($"sound_bank_make_ms {clock.Elapsed.TotalMilliseconds:0.#}");

        var player = new MusicPlayer();
        player.Play(title);
        var piece = new float[441]; // 20 ms, as a device's period
        for (int i = 0; i < 500; i++) player.Read(piece); // warm up (JIT tiers)
        player.Play(GameMusic.Match);
        const int seconds = 30;
        int reads = seconds * MusicPlayer.SampleRate / piece.Length;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = CpuClock.Thread();
        for (int i = 0; i < reads; i++) player.Read(piece);
        double cpu = CpuClock.Thread() - cpu0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"music_stream_core_percent {100 * cpu / seconds:0.##}");
        Console.WriteLine($"music_read_alloc_bytes {allocated / (double)reads:0.##}");
    }
}
