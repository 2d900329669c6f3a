/*
 * Checks reading and writing of the saved profile entries through SaveInfo, and the integrity data
 * that SecurePrefs keeps beside each value: a digest under '_encryption_check' and the index of
 * the key used under '_used_key'. A read that finds no valid entry returns the default and also
 * stores it, so reading can change the store. Tampering is done through PlayerPrefs, which writes
 * the raw entry without renewing that data. The card list is text with a comma before and after
 * each index.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Profile;

public class SaveInfoTests : ProfileTestBase
{
    /// <summary>
    /// Runs after the base constructor, which uninstalls the keys.
    /// </summary>
    public SaveInfoTests() => InstallTestKeys();

    /// <summary>
    /// Boxed tuples compare item by item, so Defaults must keep this order and these types.
    /// </summary>
    private static object ReadAll() => (
        SaveInfo.getSavedPlayerName(), SaveInfo.getSavedDinos(), SaveInfo.getSavedLifeCount(),
        SaveInfo.getSavedWinCount(), SaveInfo.getSavedPlayState(), SaveInfo.getSavedLevelCount(),
        SaveInfo.getSavedPoint());

    private static readonly object Defaults = ("GOOD DINO", ",2,5,8,", 5, 0, "FINISHED", 1, 0);

    [Fact]
    public void First_run_reads_defaults_and_stores_them_with_valid_integrity_data()
    {
        Assert.Equal(Defaults, ReadAll());
        foreach (var key in new[] { "PlayerName", "MyDinos", "Play State" })
        {
            Assert.True(SecurePrefs.TryGetString(key, out _), key);
            Assert.True(PlayerPrefs.HasKey(key + "_encryption_check"));
            // There are five test keys, so the index is 0 to 4; -1 would mean that none was
            // stored.
            Assert.InRange(PlayerPrefs.GetInt(key + "_used_key", -1), 0, 4);
        }
        foreach (var key in new[] { "Life Count", "Win Count", "Level Count", "Point" })
            Assert.True(SecurePrefs.TryGetInt(key, out _), key);
        Assert.Equal(Defaults, ReadAll());
    }

    [Fact]
    public void Saved_values_read_back()
    {
        SaveInfo.savePlayerName("#1 — ティラノ");
        SaveInfo.saveDinoCards(",0,74,");
        // Minus two comes back as it was saved: SaveInfo itself applies no range to it.
        SaveInfo.saveLifeCount(-2);
        SaveInfo.saveWinCount(10);
        SaveInfo.savePlayState("PLAYING");
        SaveInfo.saveLevelCount(12);
        SaveInfo.savePoint(int.MaxValue);
        Assert.Equal(("#1 — ティラノ", ",0,74,", -2, 10, "PLAYING", 12, int.MaxValue), ReadAll());
    }

    [Theory]
    [InlineData(9999)]
    [InlineData(9998)]
    [InlineData(10000)]
    [InlineData(0)]
    public void Integers_near_the_absence_marker_read_back_unchanged(int points)
    {
        // A stored 9999 used to count as absent and reset the score to 0.
        SaveInfo.savePoint(points);
        SaveInfo.saveLifeCount(points);
        Assert.Equal(points, SaveInfo.getSavedPoint());
        Assert.Equal(points, SaveInfo.getSavedLifeCount());
    }

    /// <summary>
    /// Each action breaks the Life Count entry after 3 was saved. Moving the key index on by one
    /// keeps it within 0 to 4 but picks a key that did not make the digest; 5 lies just past the
    /// last key.
    /// </summary>
    public static TheoryData<string, Action> Tampering => new()
    {
        { "value edited", () => PlayerPrefs.SetInt("Life Count", 99) },
        { "digest edited", () => PlayerPrefs.SetString("Life Count_encryption_check", new string('0', 64)) },
        { "digest not hex", () => PlayerPrefs.SetString("Life Count_encryption_check", "zz") },
        { "digest removed", () => PlayerPrefs.DeleteKey("Life Count_encryption_check") },
        { "used key changed", () => PlayerPrefs.SetInt("Life Count_used_key", (PlayerPrefs.GetInt("Life Count_used_key") + 1) % 5) },
        { "used key out of range", () => PlayerPrefs.SetInt("Life Count_used_key", 5) },
        { "used key removed", () => PlayerPrefs.DeleteKey("Life Count_used_key") },
        { "value stored as text", () => PlayerPrefs.SetString("Life Count", "3") },
        { "entry copied from another key", () =>
            {
                // Value, digest and key index are valid together under Point, so the entry can be
                // refused only because the digest depends on the entry's name.
                SaveInfo.savePoint(3);
                PlayerPrefs.SetInt("Life Count", 3);
                PlayerPrefs.SetString("Life Count_encryption_check", PlayerPrefs.GetString("Point_encryption_check"));
                PlayerPrefs.SetInt("Life Count_used_key", PlayerPrefs.GetInt("Point_used_key"));
            } },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void Tampered_integer_reads_as_default_and_is_repaired(string what, Action tamper)
    {
        SaveInfo.saveLifeCount(3);
        tamper();
        Assert.True(5 == SaveInfo.getSavedLifeCount(), what);
        // TryGetInt succeeds only with valid integrity data, so the read above has already stored
        // the default 5 with a new digest.
        Assert.True(SecurePrefs.TryGetInt("Life Count", out int repaired) && repaired == 5, what);
    }

    [Fact]
    public void Tampered_or_unprotected_text_reads_as_default()
    {
        SaveInfo.saveDinoCards(",1,2,3,");
        PlayerPrefs.SetString("MyDinos", ",1,2,3,4,");
        Assert.Equal(",2,5,8,", SaveInfo.getSavedDinos());

        // written straight into the engine's store, with no integrity data at all
        PlayerPrefs.SetString("PlayerName", "HACKER");
        Assert.Equal("GOOD DINO", SaveInfo.getSavedPlayerName());
        PlayerPrefs.SetInt("Point", 5000);
        Assert.Equal(0, SaveInfo.getSavedPoint());
    }

    [Fact]
    public void Empty_text_reads_as_default()
    {
        SaveInfo.savePlayerName("");
        Assert.Equal("GOOD DINO", SaveInfo.getSavedPlayerName());
        SaveInfo.savePlayerName(null!);
        Assert.Equal("GOOD DINO", SaveInfo.getSavedPlayerName());
    }

    /// <summary>
    /// The trickier rows: deleting 1 must not bite into 11, a doubled card goes completely, a
    /// missing last comma is supplied, and removing the last card leaves a single comma.
    /// </summary>
    [Theory]
    // start, operation, index, expected list, expected hasDino(index) afterwards
    [InlineData(",2,5,8,", "add", 17, ",2,5,8,17,", true)]
    [InlineData(",2,5,8,", "add", 5, ",2,5,8,", true)]
    [InlineData(",2,5,8,", "delete", 5, ",2,8,", false)]
    [InlineData(",2,5,8,", "delete", 9, ",2,5,8,", false)]
    [InlineData(",1,11,", "delete", 1, ",11,", false)]
    [InlineData(",11,", "add", 1, ",11,1,", true)]
    [InlineData(",5,", "delete", 5, ",", false)]
    [InlineData(",", "add", 3, ",3,", true)]
    [InlineData(",5,5,", "delete", 5, ",", false)]
    [InlineData(",2,5", "add", 7, ",2,5,7,", true)]
    public void Card_list_operations(string start, string op, int index, string expected, bool ownedAfter)
    {
        SaveInfo.saveDinoCards(start);
        if (op == "add") SaveInfo.addDIno(index); else SaveInfo.deleteDino(index);
        Assert.Equal(expected, SaveInfo.getSavedDinos());
        Assert.Equal(ownedAfter, SaveInfo.hasDino(index));
    }

    [Fact]
    public void Membership_is_on_the_delimited_index()
    {
        SaveInfo.saveDinoCards(",1,11,");
        Assert.True(SaveInfo.hasDino(1));
        Assert.True(SaveInfo.hasDino(11));
        SaveInfo.deleteDino(1);
        Assert.False(SaveInfo.hasDino(1));
        Assert.True(SaveInfo.hasDino(11));
    }

    /// <summary>
    /// The lone comma records that the player owns nothing; without it a read could not tell that
    /// from a profile never saved, which gives 2, 5 and 8.
    /// </summary>
    [Fact]
    public void Deleting_every_card_leaves_a_comma_not_the_default_and_adding_then_works()
    {
        foreach (int i in new[] { 2, 5, 8 }) SaveInfo.deleteDino(i);
        Assert.Equal(",", SaveInfo.getSavedDinos());
        SaveInfo.addDIno(3);
        Assert.Equal(",3,", SaveInfo.getSavedDinos());
    }

    [Fact]
    public void List_operations_on_a_fresh_profile_start_from_the_default()
    {
        Assert.True(SaveInfo.hasDino(8));
        SaveInfo.addDIno(17);
        Assert.Equal(",2,5,8,17,", SaveInfo.getSavedDinos());
    }
}
