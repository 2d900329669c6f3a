/*
 * Checks how PreferenceStore keeps values across reopening and recovers from damage. The
 * constructor loads prefs.json, and Save writes it, keeping the previous version as
 * prefs.json.bak. Each test therefore saves through one store, damages a file on disk, and opens a
 * second store on the same path to see what it recovers. An unusable file is renamed with a
 * .broken- suffix, while a single bad entry is replaced from the backup on its own.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets an empty folder and the
    /// counts of .broken- files start at zero.
    /// </summary>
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
        // The key exists but holds a string, so reading it as an integer gives the caller's
        // default, 7.
        Assert.Equal(7, r.GetInt("MyDinos", 7)); // a text is no integer
        Assert.False(r.HasKey("Missing"));

        // A shorter save after a longer one, from the same store: nothing of the first is left.
        s.SetString("Name", "x");
        s.DeleteKey("MyDinos");
        s.Save();
        var again = new PreferenceStore(PathOf);
        Assert.Equal("x", again.GetString("Name"));
        Assert.False(again.HasKey("MyDinos"));
        Assert.EndsWith("}", File.ReadAllText(PathOf).TrimEnd());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":[1]}")]
    public void A_corrupt_file_is_moved_aside_and_the_backup_is_used(string garbage)
    {
        var s = new PreferenceStore(PathOf);
        s.SetInt("Point", 10);
        s.Save();
        s.SetInt("Point", 20);
        s.Save(); // the backup now holds 10, the file 20
        File.WriteAllText(PathOf, garbage);
        // Opening the store does the recovery: the garbage is moved aside and the values come from
        // the backup, hence 10 and not the 20 saved last.
        var r = new PreferenceStore(PathOf);
        Assert.Equal(10, r.GetInt("Point"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"Point\":\"text\",\"Wins\":3},\"strings\":{\"Name\":\"Rex\"}}", 10)]
    [InlineData("{\"ints\":{\"Point\":1.5,\"Wins\":3},\"strings\":{\"Name\":\"Rex\"}}", 10)]
    [InlineData("{\"ints\":{\"Point\":null,\"Wins\":3},\"strings\":{\"Name\":\"Rex\"}}", 10)]
    [InlineData("{\"ints\":{\"Wins\":3},\"strings\":{\"Name\":\"Rex\",\"Point\":[1]}}", 10)]
    public void One_wrong_typed_entry_is_taken_alone_from_the_backup(string file, int fromBackup)
    {
        var s = new PreferenceStore(PathOf);
        s.SetInt("Point", 10);
        s.SetInt("Wins", 1);
        s.Save();
        // The first save finds no earlier file to keep, so a second one with the same values is
        // what fills the backup.
        s.Save(); // the backup holds Point 10 and Wins 1
        File.WriteAllText(PathOf, file);
        var r = new PreferenceStore(PathOf);
        // In the last case Point is missing from the integers and stands among the strings as an
        // array; the integer 10 is still recovered.
        Assert.Equal(fromBackup, r.GetInt("Point"));
        Assert.Equal(3, r.GetInt("Wins")); // the good entries of the file stay as they are
        Assert.Equal("Rex", r.GetString("Name"));
        Assert.Contains("Point", r.DamagedKeys);
        // The file parses as a whole, so it stays in place and only the damaged key is reported.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.broken-*"));

        File.Delete(PathOf + ".bak");
        File.WriteAllText(PathOf, file);
        // With no backup to fall back on, the damaged entry counts as absent and the default of -1
        // comes back.
        Assert.Equal(-1, new PreferenceStore(PathOf).GetInt("Point", -1));
    }

    [Fact]
    public void A_file_that_may_not_be_read_stops_the_store_and_stays_where_it_is()
    {
        var s = new PreferenceStore(PathOf);
        s.SetInt("Point", 10);
        s.Save();
        var read = PreferenceStore.ReadFile;
        // ReadFile is a static hook used by the stores, so the finally block must put it back or
        // later stores would fail too.
        PreferenceStore.ReadFile = _ => throw new UnauthorizedAccessException("denied");
        try { Assert.Throws<UnauthorizedAccessException>(() => new PreferenceStore(PathOf)); }
        finally { PreferenceStore.ReadFile = read; }
        // A refused read says nothing about the content, so the file must not be treated as
        // corrupt; once readable, it still gives 10.
        Assert.Equal(10, new PreferenceStore(PathOf).GetInt("Point"));
        Assert.Empty(Directory.GetFiles(_dir, "*.broken-*"));
    }

    [Fact]
    public void A_broken_backup_is_moved_aside_before_a_save_overwrites_it()
    {
        var s = new PreferenceStore(PathOf);
        s.SetInt("Point", 10);
        s.Save();
        File.WriteAllText(PathOf + ".bak", "{ broken");
        // prefs.json itself is sound, so this store loads 10; the broken backup matters only
        // because the next save replaces it.
        var r = new PreferenceStore(PathOf);
        r.SetInt("Point", 11);
        r.Save();
        string aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.bak.broken-*"));
        Assert.Equal("{ broken", File.ReadAllText(aside));
    }

    [Fact]
    public void A_corrupt_file_without_backup_gives_the_defaults()
    {
        File.WriteAllText(PathOf, "\u0000\u0001garbage");
        var r = new PreferenceStore(PathOf);
        // Without a backup the store opens empty instead of throwing, and the bad file is still
        // kept aside.
        Assert.Empty(r.Keys);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
    }
}
