using DinoOrbs.Engine;

namespace DinoOrbs.Game;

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
