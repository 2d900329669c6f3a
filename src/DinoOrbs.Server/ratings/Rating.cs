namespace DinoOrbs.Server;

/// <summary>A player's Glicko-2 rating on the familiar scale: the rating, its deviation and its volatility.</summary>
public readonly record struct Rating(double Value, double Deviation, double Volatility)
{
    /// <summary>Where every player starts.</summary>
    public static readonly Rating Initial = new(1500, 350, 0.06);
}
