namespace DinoOrbs.Game.Opponent;

/// <summary>One stop of the route network: its name and the cost of the direct link to every stop.</summary>
public record Metro(string name, int[] array_cost);
