/*
 * Holds five numbers exactly as the constructor receives them, with no range check; the fields are
 * readonly, so a row stays fixed once built, and a default instance reads zero in each of them.
 */
namespace DinoOrbs.Game.Match;

/// <summary>One row of the difficulty table.</summary>
public readonly struct LevelInfo
{
    public readonly int Level;
    public readonly int ManaCount;
    public readonly int BossHealth;
    public readonly int DinoCount;
    public readonly int NpcMaxEnergy;

    public LevelInfo(int level, int manaCount, int bossHealth, int dinoCount, int npcMaxEnergy)
    {
        Level = level;
        ManaCount = manaCount;
        BossHealth = bossHealth;
        DinoCount = dinoCount;
        NpcMaxEnergy = npcMaxEnergy;
    }

    public override string ToString() =>
        $"LevelInfo({Level}, mana {ManaCount}, orb {BossHealth}, dinos {DinoCount}, npc energy {NpcMaxEnergy})";
}
