using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class FontFilesTests
{
    // The measuring and the window's rasteriser ask for the same file at start: while one holds
    // it, the other gets that copy rather than a second 0.7 MB one. A missing file fails as a
    // plain read does, so both callers' "could not be read" handling still applies.
    [Fact]
    public void Readers_share_one_copy_and_a_missing_file_fails_as_a_read_does()
    {
        string dir = Directory.CreateTempSubdirectory("dino-fontfiles-").FullName;
        try
        {
            string path = Path.Combine(dir, "face.ttf");
            File.WriteAllBytes(path, [1, 2, 3]);
            var first = FontFiles.ReadAllBytes(path);
            Assert.Same(first, FontFiles.ReadAllBytes(Path.Combine(dir, ".", "face.ttf")));
            Assert.Equal(new byte[] { 1, 2, 3 }, first);
            Assert.Throws<FileNotFoundException>(() => FontFiles.ReadAllBytes(Path.Combine(dir, "none.ttf")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
