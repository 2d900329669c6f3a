using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Match;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>A match scene with the comfort layer installed as the executable does, settings in the test's folder.</summary>
public abstract class ComfortTestBase : MatchTestBase, IDisposable
{
    protected readonly GameSettings Settings;
    protected readonly ComfortLayer Layer;

    protected ComfortTestBase()
    {
        Settings = GameSettings.Load(DataDir);
        Layer = ComfortLayer.Install(H.World, Settings);
    }

    protected static GameSettings Reloaded(string folder) => GameSettings.Load(folder);

    /// <summary>Holds a key down over a press of another, as Alt+Enter is typed.</summary>
    protected void PressChord(KeyCode held, KeyCode key)
    {
        H.Platform.Enqueue(0, InputEvent.KeyPress(held));
        H.Platform.Enqueue(1, InputEvent.KeyPress(key));
        H.Platform.Enqueue(2, InputEvent.KeyRelease(key));
        H.Platform.Enqueue(3, InputEvent.KeyRelease(held));
        H.Step(4);
    }

    protected void Hover(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        H.MoveMouse(new Vector2(p.X, p.Y));
    }

    /// <summary>Rests the pointer on the visible middle of a unit, orb or cell.</summary>
    protected void Hover(GameObject target) => H.MoveMouse(VisibleAim.Of(target, Camera.main!));

    protected RectTransform Find(string path) =>
        (RectTransform)(Layer.transform.Find(path) ?? throw new InvalidOperationException("no " + path));

    void IDisposable.Dispose()
    {
        GameObject.DestroyImmediate(Layer.gameObject);
        H.Dispose();
        base.Dispose();
    }
}
