namespace DinoOrbs.Engine;

/// <summary>
/// States with clips and transitions between them, driven by triggers and booleans. A
/// transition with no source state leaves from any state.
/// </summary>
public sealed class AnimatorController
{
    public sealed record Transition(string? From, string To, string? Trigger, string? Bool, bool BoolValue);

    public readonly Dictionary<string, AnimationClip?> States = new(StringComparer.Ordinal);
    public readonly List<Transition> Transitions = new();
    public string DefaultState = "";

    public AnimatorController State(string name, AnimationClip? clip, bool isDefault = false)
    {
        States[name] = clip;
        if (isDefault || DefaultState.Length == 0) DefaultState = name;
        return this;
    }

    public AnimatorController OnTrigger(string? from, string trigger, string to)
    {
        Transitions.Add(new Transition(from, to, trigger, null, false));
        return this;
    }

    public AnimatorController OnBool(string? from, string parameter, bool value, string to)
    {
        Transitions.Add(new Transition(from, to, null, parameter, value));
        return this;
    }
}
