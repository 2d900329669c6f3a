using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Scenes;

/// <summary>The four scenes of the game, registered by name.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.UI.PressSound = () => UiSounds.ClickIfMade;
        // On a worker: the first frame waits for neither the music nor the click (each a few ms to make).
        _ = Task.Run(() =>
        {
            try
            {
                _ = UiSounds.buttonClick;
                _ = GameMusic.Title;
                _ = GameMusic.Match;
            }
            catch (Exception e)
            {
                Debug.LogWarning($"The music could not be made: {e.Message}");
            }
        });
        world.RegisterScene(SceneNames.Title, TitleScene.Build);
        world.RegisterScene(SceneNames.Manage, ManageScene.Build);
        world.RegisterScene(SceneNames.Dummy, DummyScene.Build);
        world.RegisterScene(SceneNames.Play, PlayScene.Build);
    }
}
