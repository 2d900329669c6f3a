using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Scenes;

/// <summary>The four scenes of the game, registered by name.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.UI.PressSound = UiSounds.buttonClick;
        world.RegisterScene(SceneNames.Title, TitleScene.Build);
        world.RegisterScene(SceneNames.Manage, ManageScene.Build);
        world.RegisterScene(SceneNames.Dummy, DummyScene.Build);
        world.RegisterScene(SceneNames.Play, PlayScene.Build);
    }
}
