using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Profile;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Local;

namespace DinoOrbs.Game.Tests.Collection;

/// <summary>
/// A headless game over a fresh profile, data folder and set of service stand-ins; desktop unless
/// a test turns the mobile platform on.
/// </summary>
public abstract class SceneTestBase : ProfileTestBase, IDisposable
{
    protected readonly HeadlessHost H;
    private readonly RuntimePlatform _oldPlatform;

    protected SceneTestBase()
    {
        _oldPlatform = Application.platform;
        Application.platform = RuntimePlatform.LinuxPlayer;
        InstallTestKeys();
        H = new HeadlessHost(world: TestWorld);
        GameScenes.Register(H.World);
        H.World.MakeCurrent();
    }

    protected static void Mobile() => Application.platform = RuntimePlatform.Android;

    protected LocalGamesService Games => GameServices.LocalGames!;
    protected LocalRewardedVideo Video => GameServices.LocalVideo!;

    /// <summary>
    /// Falls back to a scan of live, active objects, and fails with the name instead of returning
    /// null.
    /// </summary>
    protected GameObject Obj(string name) =>
        H.World.Find(name) ?? H.World.Objects.FirstOrDefault(o => o.name == name && !o.IsDestroyed && o.activeInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    /// <summary>Clicks the centre of a named UI element as a player would.</summary>
    protected void ClickOn(string name) => H.Click((RectTransform)Obj(name).transform);

    protected void ClickOn(GameObject go) => H.Click((RectTransform)go.transform);

    protected void Load(string scene)
    {
        H.World.LoadSceneNow(scene);
        H.Step(2);
    }

    protected string Scene => H.World.ActiveSceneName;

    public new void Dispose()
    {
        H.Dispose();
        Assert.Equal(0, H.World.ExceptionCount);
        Application.platform = _oldPlatform;
        base.Dispose();
    }
}
