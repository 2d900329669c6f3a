using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>The match.</summary>
public static class PlayScene
{
    public static void Build()
    {
        var cam = new GameObject(Camera.MainCameraName);
        cam.AddComponent<Camera>().backgroundColor = Palette.Night;
        var canvas = Canvas.Create("PlayUI");
        var header = UiFactory.Label("Header", canvas.transform, "MATCH", 48, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        ((RectTransform)header.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(600, 80), new Vector2(0.5f, 0.5f));
        var back = UiFactory.Button("BackButton", canvas.transform, "BACK", () => SceneManager.LoadScene(GameScenes.Title), Palette.ButtonSecondary, 26);
        ((RectTransform)back.transform).Place(new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(200, 70));
    }
}
