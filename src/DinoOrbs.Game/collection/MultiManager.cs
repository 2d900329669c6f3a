using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Collection;

/// <summary>The single-play button's handler: leaves two-device mode and starts a match.</summary>
public sealed class MultiManager : Component
{
    public void SinglePlayButtonFunc()
    {
        Globals.g_MultiMode = false;
        GameObject.Destroy(gameObject);
        SceneManager.LoadScene(SceneNames.Play);
    }
}
