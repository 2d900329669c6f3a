using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Tests.Reliability;

public class FullDiskTests : SceneTestBase
{
    [Fact]
    public void A_full_disk_is_logged_rarely_retried_and_shown_until_a_save_works()
    {
        string prefs = Path.Combine(DataDir, "prefs.json");
        PlayerPrefs.Store = new PreferenceStore(prefs);
        var layer = ComfortLayer.Install(H.World, new GameSettings());
        Load(SceneNames.Title);
        H.Step(5);
        Assert.Equal("", layer.SaveProblem.Shown);

        int tries = 0;
        var logged = new List<string>();
        Action<string> listen = logged.Add;
        Debug.LineLogged += listen;
        using (FileWrites.InjectFault(p =>
        {
            if (p != prefs) return null;
            tries++;
            return FileWrites.DiskFull(p);
        }))
        {
            // A win changes the profile; it cannot reach the disk for two minutes of play.
            SaveInfo.saveWinCount(3);
            H.RunSeconds(125);
            Assert.Equal(PreferenceSaver.DiskFullNotice, layer.SaveProblem.Shown);
            Assert.Equal("Your progress cannot be saved: the disk is full", PreferenceSaver.DiskFullNotice);
        }
        var failures = logged.Where(l => l.StartsWith("Preferences")).ToList();
        // Once at the start, then once a minute; retried about once a second, not every frame.
        Assert.Equal(3, failures.Count);
        Assert.InRange(tries, 100, 140);
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"Win Count\": 3"));

        // Room again: the next retry saves, and the notice goes.
        H.RunSeconds(1.5f);
        Assert.Equal("", layer.SaveProblem.Shown);
        Assert.False(PlayerPrefs.Store.Dirty);
        Assert.Equal(3, new PreferenceStore(prefs).GetInt("Win Count"));
        Debug.LineLogged -= listen;
        Assert.Contains(logged, l => l.StartsWith("Preferences saved again"));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
        GameObject.DestroyImmediate(layer.gameObject);
    }
}
