using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>The title screen.</summary>
public static class TitleScene
{
    public static void Build()
    {
        var cam = new GameObject(Camera.MainCameraName);
        cam.AddComponent<Camera>().backgroundColor = Palette.Night;
        var canvas = Canvas.Create("TitleUI");
        var title = UiFactory.Label("GameTitle", canvas.transform, "DINO ORBS", 96, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        title.shadow = true;
        ((RectTransform)title.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(900, 140));
        var sub = UiFactory.Label("Subtitle", canvas.transform, "Red beats yellow · yellow beats blue · blue beats red", 26, TextAnchor.MiddleCenter, Palette.TextDim);
        ((RectTransform)sub.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(900, 40));
        var start = UiFactory.Button("StartButton", canvas.transform, "START", () => SceneManager.LoadScene(GameScenes.Manage), Palette.Accent, 32);
        ((RectTransform)start.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(280, 72));
    }
}
