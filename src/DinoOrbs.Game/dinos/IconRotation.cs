using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>Spins a flat icon clockwise on the screen.</summary>
public class IconRotation : Component, IUpdatable
{
    public void Update() => transform.Rotate(new Vector3(0, 0, -1), 180f * Time.deltaTime, Space.World);
}
