using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Scenes;

/// <summary>A blank stop between two matches: it loads "Play" on its first frame.</summary>
public static class DummyScene
{
    public static void Build()
    {
        var cam = new GameObject(Camera.MainCameraName);
        cam.AddComponent<Camera>().backgroundColor = Palette.Night;
        new GameObject("DummyLoader").AddComponent<DummyLoader>();
    }
}
