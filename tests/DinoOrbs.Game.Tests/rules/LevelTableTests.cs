/*
 * Pins the level rows and the clamping in GetLevelInfo. Row 0 lets a level number index the table
 * directly but holds zeros and is not played: a level below 1 gives row 1, and one above 10 gives
 * row 10, up to the extreme int values.
 */
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Rules;

public class LevelTableTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1, 1, 1, 3, 1)]
    [InlineData(2, 1, 1, 3, 1)]
    [InlineData(3, 2, 2, 3, 2)]
    [InlineData(4, 2, 2, 3, 2)]
    [InlineData(5, 3, 3, 4, 3)]
    [InlineData(6, 3, 3, 4, 3)]
    [InlineData(7, 4, 4, 4, 4)]
    [InlineData(8, 4, 4, 5, 4)]
    [InlineData(9, 5, 5, 5, 5)]
    [InlineData(10, 5, 5, 5, 5)]
    public void Rows(int level, int mana, int boss, int dinos, int npcEnergy)
    {
        var row = Globals.levelInfos[level];
        Assert.Equal((level, mana, boss, dinos, npcEnergy),
            (row.Level, row.ManaCount, row.BossHealth, row.DinoCount, row.NpcMaxEnergy));
        // Level 0 is left out because GetLevelInfo answers it with row 1.
        if (level >= 1) Assert.Equal(row, Globals.GetLevelInfo(level));
    }

    [Theory]
    [InlineData(11, 10)]
    [InlineData(12, 10)]
    [InlineData(int.MaxValue, 10)]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(int.MinValue, 1)]
    public void Levels_outside_the_table_use_its_nearest_playable_row(int level, int row)
    {
        Assert.Equal(11, Globals.levelInfos.Count);
        Assert.Equal(Globals.levelInfos[row], Globals.GetLevelInfo(level));
    }
}
