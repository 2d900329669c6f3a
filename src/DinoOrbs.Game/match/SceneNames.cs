namespace DinoOrbs.Game.Match;

/// <summary>The names of the game's four scenes, for code that moves between them.</summary>
public static class SceneNames
{
    public const string Title = "Title";
    public const string Manage = "Manage";
    public const string Dummy = "Dummy";
    public const string Play = "Play";
}
