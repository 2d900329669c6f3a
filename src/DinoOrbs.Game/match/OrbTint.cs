using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Match;

/// <summary>Colours an orb by its owner once the board has given it one.</summary>
public class OrbTint : Component
{
    public MeshRenderer? globe;

    protected override void Start()
    {
        var orb = GetComponent<OrbController>();
        if (orb == null || globe == null) return;
        globe.material.color = orb.Owner == GameController.EPlayer.Player1 ? Palette.PlayerSide : Palette.ComputerSide;
    }
}
