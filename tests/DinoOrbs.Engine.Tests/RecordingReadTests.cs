using System.Diagnostics;

namespace DinoOrbs.Engine.Tests;

public class RecordingReadTests
{
    private const string Header = "{\"format\":\"dino-orbs-recording\",\"seed\":1}\n";
    private const string Frame0 = "{\"f\":0,\"dt\":0.016666666666666666}\n";
    /// <summary>
    /// Frames count from 0, so a recording whose last whole line is this one has 11 frames, though
    /// frames 1 to 9 have no line.
    /// </summary>
    private const string Click = "{\"f\":10,\"dt\":0.016666666666666666,\"e\":[[\"MouseDown\",5,6,0,\"None\"]]}\n";

    [Fact]
    public void A_recording_cut_mid_line_plays_up_to_its_last_whole_line_and_says_so()
    {
        var cut = InputRecording.Parse(Header + Frame0 + Click + "{\"f\":20,\"dt\":0.0166");
        Assert.Equal(11, cut.FrameCount);
        Assert.Contains("ends inside line 4", cut.StopNote);
        Assert.Contains("frame 10", cut.StopNote);

        // Killed between two lines: no end line, but every line whole.
        var unended = InputRecording.Parse(Header + Frame0 + Click);
        Assert.Equal(11, unended.FrameCount);
        Assert.Contains("no end line", unended.StopNote);

        // The end line names the last frame, so 40 gives 41 frames even though the last frame line
        // is number 10.
        var whole = InputRecording.Parse(Header + Frame0 + Click + "{\"end\":40}\n");
        Assert.Equal(41, whole.FrameCount);
        Assert.Null(whole.StopNote);
    }

    [Fact]
    public void A_typed_character_comes_back_from_a_recording()
    {
        // 58 is the code of the colon, which the test expects back as typed text once the event is
        // applied to a fresh InputState.
        var rec = InputRecording.Parse(Header + "{\"f\":3,\"dt\":0.01,\"e\":[[\"Text\",58,0,0,\"None\"]]}\n{\"end\":5}\n");
        var state = new InputState();
        var events = new List<InputEvent>();
        double dt = 0;
        rec.Frame(3, events, ref dt);
        foreach (var e in events) state.Apply(e);
        Assert.Equal(":", state.Typed);
    }

    /// <summary>
    /// Each case is a complete line followed by a valid end line, so it must throw, where a line
    /// cut short only ends the playback. 1114112 is one past the highest Unicode code point,
    /// 1114111.
    /// </summary>
    [Theory]
    [InlineData("{\"f\":\"x\",\"dt\":0.01}", "line 2")]
    [InlineData("{\"f\":1,\"dt\":1e9}", "out of range")]
    [InlineData("{\"f\":1,\"dt\":-1}", "out of range")]
    [InlineData("{\"f\":-4,\"dt\":0.01}", "negative")]
    [InlineData("{\"f\":1.5,\"dt\":0.01}", "not a whole number")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"e\":[[\"MouseDown\",1e50,0,0,\"None\"]]}", "line 2")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"e\":[[\"Teleport\",1,0,0,\"None\"]]}", "line 2")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"e\":[[\"KeyDown\",1,0,0,\"99999\"]]}", "unknown kind or key")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"e\":[[\"MouseDown\",1,0]]}", "five parts")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"e\":{}}", "line 2")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"e\":[[\"MouseDown\",1,0,58,\"None\"]]}", "button is out of range")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"e\":[[\"Text\",1114112,0,0,\"None\"]]}", "a typed character is not a character")]
    public void A_broken_whole_line_refuses_the_recording_with_its_line_number(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(Header + line + "\n{\"end\":5}\n"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A cut inside the header is an error, unlike a cut in a later line, as there is no whole line
    /// to play. The version must be a known number: 0, 99 and the string "2" all fail.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"format\":5}\n", "not a Dino Orbs recording")]
    [InlineData("[1,2]\n", "not a header")]
    [InlineData("{\"format\":\"dino-orbs-rec", "inside its header")]
    [InlineData("{\"format\":\"dino-orbs-recording\",\"formatVersion\":99}\n", "format version 99 is not one")]
    [InlineData("{\"format\":\"dino-orbs-recording\",\"formatVersion\":0}\n", "format version 0 is not one")]
    [InlineData("{\"format\":\"dino-orbs-recording\",\"formatVersion\":\"2\"}\n", "format version \"2\" is not one")]
    public void A_bad_header_line_is_refused(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_line_longer_than_the_bound_is_refused_without_reading_on()
    {
        // The padding alone is MaxLineBytes long, so the JSON around it takes the line past the
        // bound.
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(Header + "{\"f\":1,\"pad\":\"" + new string('x', InputRecording.MaxLineBytes) + "\"}\n"));
        Assert.Contains("line 2 is longer than", e.Message);
    }

    [Fact]
    public void The_writer_puts_each_line_on_disk_as_it_goes()
    {
        string path = Path.Combine(Path.GetTempPath(), "dino-rec-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // Declared inside the try, so the writer is disposed before the finally block deletes
            // its file.
            using var w = new InputRecording.Writer(path, new System.Text.Json.Nodes.JsonObject { ["seed"] = 3 });
            w.Frame(0, 1 / 60.0, new List<InputEvent>());
            w.Frame(1, 1 / 60.0, new List<InputEvent> { InputEvent.Down(4, 5) });
            // Read while the writer is still open, as after a kill.
            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var rec = InputRecording.Parse(new StreamReader(read).ReadToEnd());
            // The writer is still open here, so both frames must already have reached the file.
            Assert.Equal(2, rec.FrameCount);
            Assert.Equal(InputRecording.FormatVersion, rec.Version);
            // One made before versions were written is of the first.
            Assert.Equal(1, InputRecording.Parse(Header + "{\"end\":0}\n").Version);
            var events = new List<InputEvent>();
            double dt = 0;
            rec.Frame(1, events, ref dt);
            Assert.Equal(InputEvent.Down(4, 5), Assert.Single(events));
        }
        finally { File.Delete(path); }
    }
}

public class RegularFileOpenTests
{
    [Fact]
    public void A_fifo_or_a_device_is_refused_at_once_and_a_regular_file_opens()
    {
        string dir = Directory.CreateTempSubdirectory("dino-regular-").FullName;
        try
        {
            string fifo = Path.Combine(dir, "pipe");
            // The test needs mkfifo and /dev/zero, so it runs only on a Unix-like system. Waiting
            // for the exit makes sure the pipe exists before it is opened.
            using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
            Assert.True(File.Exists(fifo));
            // Opening a FIFO for reading normally blocks until something opens it for writing, and
            // nothing does here.
            var sw = Stopwatch.StartNew();
            foreach (var path in new[] { fifo, "/dev/zero", dir })
            {
                // Assert.Throws wants the exact type, so a subclass such as FileNotFoundException
                // would fail here. That keeps "not a regular file" apart from the missing file
                // below.
                var e = Assert.Throws<IOException>(() => BoundedFile.OpenRegular(path, 1024));
                Assert.Contains("not a regular file", e.Message);
            }
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), "opening a FIFO blocked");

            string file = Path.Combine(dir, "ok.txt");
            File.WriteAllText(file, "hello");
            // "hello" is 5 bytes: it fits the bound of 1024 and breaks the bound of 4 on the next
            // line.
            using (var s = BoundedFile.OpenRegular(file, 1024)) Assert.Equal(5, s.Length);
            Assert.Contains("larger than", Assert.Throws<IOException>(() => BoundedFile.OpenRegular(file, 4)).Message);
            Assert.Throws<FileNotFoundException>(() => BoundedFile.OpenRegular(Path.Combine(dir, "missing"), 1024));
        }
        finally { Directory.Delete(dir, true); }
    }
}
