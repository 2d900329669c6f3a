/*
 * Checks that BoundedFile refuses a path that is too large, missing or not a regular file, and
 * hands back ordinary content whole. Each test writes its inputs into a folder of its own under
 * the temp path, made in the constructor and removed in Dispose, and P turns a bare name into a
 * path there.
 */
using System.Diagnostics;
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class BoundedFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dino-bounded-" + Guid.NewGuid().ToString("N"));

    public BoundedFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_dir, name);

    [Fact]
    public void A_regular_file_reads_whole_and_a_larger_one_is_refused()
    {
        // WriteAllText encodes the leading U+FEFF as a byte order mark; the read must drop it, or
        // the JSON text would start with a stray character.
        File.WriteAllText(P("a.json"), "\uFEFF{\"x\":1}");
        Assert.Equal("{\"x\":1}", BoundedFile.ReadAllText(P("a.json")));
        File.WriteAllBytes(P("big"), new byte[2000]);
        var e = Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(P("big"), 1000));
        Assert.Contains("larger than", e.Message);
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllText(P("none")));
    }

    [Fact]
    public void Devices_folders_and_fifos_are_refused_without_blocking()
    {
        if (!OperatingSystem.IsLinux()) return; // Linux devices and FIFOs
        Assert.Contains("not a regular file", Assert.Throws<IOException>(() => BoundedFile.ReadAllText("/dev/zero")).Message);
        Assert.Contains("folder", Assert.Throws<IOException>(() => BoundedFile.ReadAllText(_dir)).Message);
        // Opening a FIFO for reading normally waits for a writer, and none ever comes here.
        using (var mk = Process.Start("mkfifo", P("fifo"))) mk.WaitForExit();
        var read = Task.Run(() => BoundedFile.ReadAllText(P("fifo")));
        // The read races a ten-second delay, so a blocked open fails the test instead of hanging
        // it.
        Assert.True(Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))).Result == read, "reading a FIFO blocked");
        Assert.IsType<IOException>(read.Exception!.InnerException);
    }

    [Fact]
    public void Lines_come_one_by_one_up_to_a_last_line_without_its_end()
    {
        File.WriteAllText(P("r.jsonl"), "one\r\ntwo\nthree");
        Assert.Equal(new[] { "one", "two", "three" }, BoundedFile.ReadLines(P("r.jsonl"), 100).ToArray());
        File.WriteAllText(P("long.jsonl"), "ok\n" + new string('x', 500) + "\n");
        // The enumerator is stepped by hand because lines are read lazily: "ok" comes out first,
        // and only the 500-character line breaks the limit of 100.
        using var lines = BoundedFile.ReadLines(P("long.jsonl"), 100).GetEnumerator();
        Assert.True(lines.MoveNext());
        Assert.Throws<IOException>(() => lines.MoveNext());
    }
}
