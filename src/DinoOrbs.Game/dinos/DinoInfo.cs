namespace DinoOrbs.Game.Dinos;

/// <summary>
/// One card: a catalogue row, copied on assignment. A dino unit's own copy carries its
/// remaining life in <see cref="Life"/>.
/// </summary>
public record struct DinoInfo
{
    public int DinoIndex;
    public int ModelType;
    public string DinoName;
    public int Damage;
    public int Life;
    public int Energy;
    public int ClassType;
    public int Probability;

    public DinoInfo(int dinoIndex, int modelType, string dinoName, int damage, int life, int energy, int classType, int probability)
    {
        DinoIndex = dinoIndex;
        ModelType = modelType;
        DinoName = dinoName;
        Damage = damage;
        Life = life;
        Energy = energy;
        ClassType = classType;
        Probability = probability;
    }

    /// <summary>Attacks this dino needs to bring <paramref name="other"/> to zero life, rounded up.</summary>
    public readonly int TurnsToDefeat(DinoInfo other)
    {
        if (Damage == 0) return int.MaxValue;
        // Widened so summed records with large values cannot wrap around.
        long turns = ((long)Damage + other.Life - 1) / Damage;
        return (int)Math.Clamp(turns, int.MinValue, int.MaxValue);
    }
}
