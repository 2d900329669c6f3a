using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>Spins its object about its own up axis.</summary>
public class Rotate : Component, IUpdatable
{
    public void Update() => transform.Rotate(new Vector3(0, 300, 0) * Time.deltaTime, Space.Self);
}
