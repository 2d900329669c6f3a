namespace DinoOrbs.Engine;

/// <summary>Waits a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }
    private double _until;

    public WaitForSeconds(float seconds) => Seconds = seconds;

    internal override void Begin(World world) => _until = world.Clock.Time + Seconds;

    // A tiny tolerance so waits that are whole numbers of frames end on that frame despite rounding.
    internal override bool KeepWaiting(World world) => world.Clock.Time + 1e-7 < _until;
}
