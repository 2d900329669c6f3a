using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>The four scenes of the game, registered by name.</summary>
public static class GameScenes
{
    public const string Title = "Title";
    public const string Manage = "Manage";
    public const string Dummy = "Dummy";
    public const string Play = "Play";

    public static void Register(World world)
    {
        world.RegisterScene(Title, TitleScene.Build);
        world.RegisterScene(Manage, ManageScene.Build);
        world.RegisterScene(Dummy, DummyScene.Build);
        world.RegisterScene(Play, PlayScene.Build);
    }
}
