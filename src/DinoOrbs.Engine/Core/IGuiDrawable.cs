namespace DinoOrbs.Engine;

/// <summary>
/// A component that wants <see cref="OnGUI"/> declares it: only these are visited in that step, and
/// the engine finds them without reflection.
/// </summary>
public interface IGuiDrawable
{
    /// <summary>Runs every frame after LateUpdate, for immediate-mode drawing.</summary>
    void OnGUI();
}
