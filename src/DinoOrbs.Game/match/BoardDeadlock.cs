namespace DinoOrbs.Game.Match;

using EPlayer = GameController.EPlayer;

/// <summary>
/// Whether a board has come to a standstill for good: no side can place a dino (its creation
/// cells are full, or it is at the level's dino limit) and no unit can move or attack. Energy
/// keeps coming every third turn, so it is no reason to wait; nothing else can change such a
/// board, and the match can only end as a draw.
/// </summary>
public static class BoardDeadlock
{
    public static bool NoSideCanEverAct(FieldController field, int dinoLimit)
    {
        var onBoard = new Dictionary<EPlayer, int> { [EPlayer.Player1] = 0, [EPlayer.Player2] = 0 };
        for (int i = 0; i < field.FieldContentType.GonuPosSize; i++)
        {
            if (field.FieldContentType[i] != CellContentEnum.Dino) continue;
            var unit = field.DinoAt(i);
            if (unit == null || unit.IsDying) continue;
            if (!onBoard.ContainsKey(unit.Owner)) continue;
            onBoard[unit.Owner]++;
            var cell = field.FieldCell[i];
            if (field.GetAdjacentEmptyCells(cell).Count > 0) return false;
            if (field.GetAdjacentAttackbleCells(cell, unit.Owner, unit.GetDinoInfo().ClassType).Count > 0) return false;
        }
        foreach (var side in onBoard.Keys)
            if (onBoard[side] < dinoLimit && field.GetCreationCells(side).Count > 0) return false;
        return true;
    }
}
