namespace DinoOrbs.Game.Services;

/// <summary>What a rewarded video pays, passed to the reward handlers.</summary>
public sealed class AdReward : EventArgs
{
    public string Type { get; }
    public double Amount { get; }
    public AdReward(string type, double amount) { Type = type; Amount = amount; }
}
