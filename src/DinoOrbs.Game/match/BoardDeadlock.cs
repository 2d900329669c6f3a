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
        // Asked at every turn's start and end: counted and checked without lists.
        int player1 = 0, player2 = 0;
        for (int i = 0; i < field.FieldContentType.GonuPosSize; i++)
        {
            if (field.FieldContentType[i] != CellContentEnum.Dino) continue;
            var unit = field.DinoAt(i);
            if (unit == null || unit.IsDying) continue;
            if (unit.Owner == EPlayer.Player1) player1++;
            else if (unit.Owner == EPlayer.Player2) player2++;
            else continue;
            var cell = field.FieldCell[i];
            if (field.HasAdjacentEmptyCell(cell)) return false;
            if (field.HasAdjacentAttackableCell(cell, unit.Owner, unit.GetDinoInfo().ClassType)) return false;
        }
        if (player1 < dinoLimit && field.HasCreationCell(EPlayer.Player1)) return false;
        if (player2 < dinoLimit && field.HasCreationCell(EPlayer.Player2)) return false;
        return true;
    }
}
