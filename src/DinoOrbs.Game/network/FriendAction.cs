using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Network;

/// <summary>
/// What the fields of a <see cref="PlayContentMessage"/> mean in a friend match (docs/network.md
/// has the table). Cells travel in the sender's numbering, its own side on the left; the
/// receiver mirrors them.
/// </summary>
public static class FriendAction
{
    /// <summary>Host to joiner, before the match: methodPoint is the level whose rows the match plays.</summary>
    public const int Rules = 0;
    /// <summary>Before turn 1: methodPoint is the catalogue row of one picked card.</summary>
    public const int Pick = 1;
    /// <summary>After the picks: methodPoint is how many were sent.</summary>
    public const int Ready = 2;
    /// <summary>methodPoint is the card's catalogue row, toDinoIndex the cell.</summary>
    public const int Place = 3;
    /// <summary>fromDinoIndex is the dino's cell, toDinoIndex the empty cell it walks to.</summary>
    public const int Move = 4;
    /// <summary>fromDinoIndex is the attacker's cell, toDinoIndex the target's.</summary>
    public const int Attack = 5;

    public const int MaxPicks = 5;

    /// <summary>The same cell seen from the other side of the board.</summary>
    public static int Mirror(int cell) => Globals.MAX_POSITION_COUNT - 1 - cell;

    public static bool IsCell(int cell) => cell >= 0 && cell < Globals.MAX_POSITION_COUNT;

    public static string Describe(PlayContentMessage m) =>
        $"method {m.method}, from {m.fromDinoIndex}, to {m.toDinoIndex}, point {m.methodPoint}, type {m.methodType}";
}
