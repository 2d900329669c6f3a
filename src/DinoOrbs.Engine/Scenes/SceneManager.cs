namespace DinoOrbs.Engine;

/// <summary>Scenes by name. A load takes effect at the end of the frame; the last request wins.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => World.CurrentOrThrow.LoadScene(name);
    public static string ActiveSceneName => World.CurrentOrThrow.ActiveSceneName;
    public static void RegisterScene(string name, Action build) => World.CurrentOrThrow.RegisterScene(name, build);
}
