/*
 * Checks that protected preference entries round-trip, that an entry changed from outside or read
 * under other keys counts as absent, and that the keys file in the data folder is made, reused and
 * replaced when unreadable. Entries go through SecurePrefs into the static PlayerPrefs.Store, so a
 * test can write past the protection with PlayerPrefs itself or swap the whole store. Keys come
 * from InstallTestKeys or from ProfileKeys in DataDir. Debug.LineLogged is static and outlives a
 * test, so a listener is detached in a finally block.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Profile;

public class SecurePrefsTests : ProfileTestBase
{
    [Theory]
    [InlineData("")]
    [InlineData(",2,5,8,")]
    [InlineData("5#1#0#40#,2,5,8,")]
    [InlineData("Ünïcødé 恐竜 🦖")]
    [InlineData("a|b|c:1|")]
    [InlineData("line\nbreak\0nul")]
    public void Text_round_trips(string text)
    {
        InstallTestKeys();
        SecurePrefs.SetString("k", text);
        // TryGetString tells whether the entry was accepted, which GetString alone cannot: it
        // answers a missing entry with a fallback text.
        Assert.True(SecurePrefs.TryGetString("k", out string back));
        Assert.Equal(text, back);
        Assert.Equal(text, SecurePrefs.GetString("k"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(9999)]
    [InlineData(int.MaxValue)]
    public void Integers_round_trip_and_absence_gives_the_fallback(int value)
    {
        InstallTestKeys();
        // Absence has to be checked before the first write, while the store holds no "n".
        Assert.False(SecurePrefs.TryGetInt("n", out _));
        Assert.Equal(9999, SecurePrefs.GetInt("n", 9999));
        Assert.Equal(0, SecurePrefs.GetInt("n"));
        SecurePrefs.SetInt("n", value);
        // The fallback here differs from the values under test, so a failed read cannot pass: for
        // 9999 it would give 12345.
        Assert.Equal(value, SecurePrefs.GetInt("n", 12345));
        Assert.Equal("", SecurePrefs.GetString("n")); // an integer is not a text
    }

    // Reads are kept between changes (a match asks for the level again and again); any change of
    // the store, a write past the digests included, is seen by the next read.
    [Fact]
    public void A_kept_read_follows_every_change_of_the_store()
    {
        InstallTestKeys();
        SecurePrefs.SetInt("n", 5);
        SecurePrefs.SetString("s", "Rex");
        // These reads fill whatever SecurePrefs keeps between changes; without them the steps
        // below could not show a stale value.
        Assert.Equal(5, SecurePrefs.GetInt("n", -1));
        Assert.Equal("Rex", SecurePrefs.GetString("s"));

        SecurePrefs.SetInt("n", 6);
        Assert.Equal(6, SecurePrefs.GetInt("n", -1));
        // A raw write replaces the value but not the digest stored for it: 7 does not match what
        // was written for 6, so the read fails instead of returning 7.
        PlayerPrefs.SetInt("n", 7);
        PlayerPrefs.SetString("s", "Tex");
        Assert.False(SecurePrefs.TryGetInt("n", out _));
        Assert.False(SecurePrefs.TryGetString("s", out _));
        // Putting the exact values back makes the entries valid again, so a refused read neither
        // removes an entry nor is itself remembered.
        PlayerPrefs.SetInt("n", 6);
        PlayerPrefs.SetString("s", "Rex");
        Assert.Equal(6, SecurePrefs.GetInt("n", -1));
        Assert.Equal("Rex", SecurePrefs.GetString("s"));

        // A new store object counts as a change too: values kept from the old store must not
        // answer for the empty one.
        PlayerPrefs.Store = new PreferenceStore();
        Assert.False(SecurePrefs.TryGetInt("n", out _));
        Assert.Equal("", SecurePrefs.GetString("s"));
    }

    [Fact]
    public void Check_key_is_chosen_at_random_per_write()
    {
        InstallTestKeys();
        // Seeded so that the hundred draws repeat; an unlucky unseeded run could miss one of the
        // five indices.
        DinoOrbs.Engine.Random.InitState(7);
        var used = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            SecurePrefs.SetInt("n", i);
            // The chosen index lies in plain form beside the entry, under the entry's name plus
            // "_used_key".
            used.Add(PlayerPrefs.GetInt("n_used_key"));
            Assert.Equal(i, SecurePrefs.GetInt("n", -1));
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, used.Order());
    }

    [Fact]
    public void Other_keys_do_not_accept_the_entries()
    {
        InstallTestKeys();
        SecurePrefs.SetString("name", "Rex");
        // The store is left alone and the entry is still in it; it is refused because its digest
        // was made with the earlier keys.
        SecurePrefs.InstallKeys("X123456789abcdefghij", new[] { "aaaaaaaa", "bbbbbbbb", "cccccccc", "dddddddd", "eeeeeeee" });
        Assert.False(SecurePrefs.TryGetString("name", out _));
    }

    [Fact]
    public void Keys_file_is_made_on_first_need_kept_and_never_logged()
    {
        var logged = new List<string>();
        Action<string> onLine = logged.Add;
        Debug.LineLogged += onLine;
        try
        {
            Assert.False(SecurePrefs.KeysInstalled);
            SaveInfo.savePoint(42); // no keys installed yet: loads them from the data folder
            Assert.True(SecurePrefs.KeysInstalled);
            string path = ProfileKeys.PathIn(DataDir);
            Assert.True(File.Exists(path));

            // The file exists by now, so this returns the keys in use and makes no new ones. The
            // secrets searched for in the log below are therefore the real ones.
            var keys = ProfileKeys.LoadOrCreate(DataDir);
            Assert.Equal(20, keys.PrivateKey.Length);
            Assert.Equal(5, keys.CheckKeys.Count);
            Assert.All(keys.CheckKeys, k => Assert.Equal(8, k.Length));
            Assert.Equal(5, keys.CheckKeys.Distinct().Count());

            // a later run reads the same keys, so the profile survives
            SecurePrefs.UninstallKeys();
            SecurePrefs.InstallKeysFromDataFolder(DataDir);
            Assert.Equal(42, SaveInfo.getSavedPoint());

            // Shows that the listener did receive lines; with an empty log the search for secrets
            // would pass without proving anything.
            Assert.Contains(logged, l => l.Contains("before its keys were installed"));
            foreach (var secret in keys.CheckKeys.Append(keys.PrivateKey))
                Assert.DoesNotContain(logged, l => l.Contains(secret));
            // ToString has to hide the private key as well, since putting the object into a log
            // message would print it.
            Assert.DoesNotContain(keys.PrivateKey, keys.ToString());
        }
        finally { Debug.LineLogged -= onLine; }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"privateKey\":\"short\",\"checkKeys\":[\"aaaaaaaa\",\"bbbbbbbb\",\"cccccccc\",\"dddddddd\",\"eeeeeeee\"]}")]
    [InlineData("{\"privateKey\":\"0123456789abcdefghij\",\"checkKeys\":[\"aaaaaaaa\"]}")]
    [InlineData("{\"privateKey\":12,\"checkKeys\":null}")]
    [InlineData("[]")]
    public void Unreadable_keys_file_is_moved_aside_and_replaced(string content)
    {
        // The contents fail at different points: no JSON, a private key of the wrong length, too
        // few check keys, wrong value types, and an array in place of an object.
        string path = ProfileKeys.PathIn(DataDir);
        File.WriteAllText(path, content);
        var logged = new List<string>();
        Action<string> onLine = logged.Add;
        Debug.LineLogged += onLine;
        try
        {
            var keys = ProfileKeys.LoadOrCreate(DataDir);
            Assert.Equal(20, keys.PrivateKey.Length);
            Assert.Contains(logged, l => l.Contains("could not be read"));
            var aside = Directory.GetFiles(DataDir, ProfileKeys.FileName + ".broken-*");
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            // A second load must give the same key, which proves that the replacement was written
            // to disk and not just returned.
            Assert.Equal(keys.PrivateKey, ProfileKeys.LoadOrCreate(DataDir).PrivateKey);
        }
        finally { Debug.LineLogged -= onLine; }
    }

    [Fact]
    public void Profile_survives_a_restart_through_the_preference_file()
    {
        string prefsPath = Path.Combine(DataDir, "prefs.json");
        PlayerPrefs.Store = new PreferenceStore(prefsPath);
        SecurePrefs.InstallKeysFromDataFolder(DataDir);
        SaveInfo.savePoint(9999);
        SaveInfo.addDIno(40);
        PlayerPrefs.Save();

        // A new store on the same path together with uninstalled keys drops what was held in
        // memory, so prefs.json and the keys file are what carries the profile over.
        PlayerPrefs.Store = new PreferenceStore(prefsPath);
        SecurePrefs.UninstallKeys();
        SecurePrefs.InstallKeysFromDataFolder(DataDir);
        Assert.Equal(9999, SaveInfo.getSavedPoint());
        Assert.Equal(",2,5,8,40,", SaveInfo.getSavedDinos());
    }

    [Fact]
    public void Bad_keys_are_refused()
    {
        // Each line breaks one rule: a private key of 20 characters, five check keys, and 8
        // characters in each check key.
        Assert.Throws<ArgumentException>(() => new ProfileKeys("short", new[] { "aaaaaaaa", "bbbbbbbb", "cccccccc", "dddddddd", "eeeeeeee" }));
        Assert.Throws<ArgumentException>(() => new ProfileKeys("0123456789abcdefghij", new[] { "aaaaaaaa" }));
        Assert.Throws<ArgumentException>(() => new ProfileKeys("0123456789abcdefghij", new[] { "a", "bbbbbbbb", "cccccccc", "dddddddd", "eeeeeeee" }));
    }
}
