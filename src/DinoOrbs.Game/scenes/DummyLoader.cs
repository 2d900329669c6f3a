using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Scenes;

/// <summary>Goes on to the next match.</summary>
public sealed class DummyLoader : Component
{
    protected override void Start() => SceneManager.LoadScene(SceneNames.Play);
}
