using DinoOrbs.Engine;

namespace DinoOrbs.Game.Collection;

/// <summary>Quits the game on the back key.</summary>
public sealed class QuitOnEscapeOrBack : Component, IUpdatable
{
    public void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
    }
}
