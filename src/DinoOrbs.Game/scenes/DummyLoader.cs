using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>Goes on to the next match.</summary>
public sealed class DummyLoader : Component
{
    protected override void Start() => SceneManager.LoadScene(SceneNames.Play);
}
