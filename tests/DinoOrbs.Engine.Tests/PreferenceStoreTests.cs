using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dino-prefs-" + Guid.NewGuid().ToString("N"));
    private string PathOf => System.IO.Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests()
    {
        Debug.ConsoleEnabled = false;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_reopening_and_keys_keep_their_type()
    {
        var s = new PreferenceStore(PathOf);
        s.SetInt("Life Count", 5);
        s.SetString("MyDinos", ",2,5,8,");
        s.SetString("Name", "Ünïcode #,\"quoted\"");
        s.Save();
        var r = new PreferenceStore(PathOf);
        Assert.Equal(5, r.GetInt("Life Count", 9999));
        Assert.Equal(",2,5,8,", r.GetString("MyDinos"));
        Assert.Equal("Ünïcode #,\"quoted\"", r.GetString("Name"));
        Assert.Equal(7, r.GetInt("MyDinos", 7)); // a text is no integer
        Assert.False(r.HasKey("Missing"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    public void A_corrupt_file_is_moved_aside_and_the_backup_is_used(string garbage)
    {
        var s = new PreferenceStore(PathOf);
        s.SetInt("Point", 10);
        s.Save();
        s.SetInt("Point", 20);
        s.Save(); // the backup now holds 10, the file 20
        File.WriteAllText(PathOf, garbage);
        var r = new PreferenceStore(PathOf);
        Assert.Equal(10, r.GetInt("Point"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
    }

    [Fact]
    public void A_corrupt_file_without_backup_gives_the_defaults()
    {
        File.WriteAllText(PathOf, "\u0000\u0001garbage");
        var r = new PreferenceStore(PathOf);
        Assert.Empty(r.Keys);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
    }
}
