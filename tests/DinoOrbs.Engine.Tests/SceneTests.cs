/*
 * Tests scene changes in the harness's World: when a requested load takes effect, what outlives
 * it, and that an unregistered name is refused. A scene is registered as a name with a callback
 * that builds its objects. LoadSceneNow sets up the start, while a LoadScene request is checked
 * only after a step.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class SceneTests : EngineTestBase
{
    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_the_last_request_wins()
    {
        H.World.RegisterScene("A", () => new GameObject("InA"));
        H.World.RegisterScene("B", () => new GameObject("InB"));
        H.World.RegisterScene("C", () => new GameObject("InC"));
        H.World.LoadSceneNow("A");
        var asker = new GameObject("Asker").AddComponent<Asker>();
        H.Step();
        Assert.Equal("C", H.World.ActiveSceneName);
        Assert.Null(GameObject.Find("InA"));
        Assert.NotNull(GameObject.Find("InC"));
        Assert.True(asker.gameObject.IsDestroyed);
        Assert.True(asker.SawOwnSceneDuringUpdate);
    }

    /// <summary>
    /// Asks for two scenes in one Update, then looks for InA. Finding it shows that neither request
    /// tore down the running scene at once.
    /// </summary>
    private sealed class Asker : Component, IUpdatable
    {
        public bool SawOwnSceneDuringUpdate;
        public void Update()
        {
            SceneManager.LoadScene("B");
            SceneManager.LoadScene("C");
            SawOwnSceneDuringUpdate = GameObject.Find("InA") != null;
        }
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_time_since_load_restarts()
    {
        H.World.RegisterScene("A", () => { });
        H.World.RegisterScene("B", () => { });
        H.World.LoadSceneNow("A");
        var keep = new GameObject("SoundManager");
        new GameObject("Child").transform.SetParent(keep.transform);
        GameObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("Drop");
        H.Step(30);
        H.World.LoadScene("B");
        H.Step();
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("SoundManager/Child"));
        Assert.True(drop.IsDestroyed);
        // The 30 steps before the load would read as half a second if the clock had not restarted.
        // The 60 steps after it make one second.
        Assert.Equal(0f, Time.timeSinceLevelLoad, 3);
        H.Step(60);
        Assert.Equal(1f, Time.timeSinceLevelLoad, 3);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        Assert.Throws<ArgumentException>(() => H.World.LoadScene("Nowhere"));
    }
}
