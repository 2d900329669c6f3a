using System.Collections.ObjectModel;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>
/// Process-wide rule tables, match state and small rule functions. Lives for the whole process;
/// a scene load resets nothing here (a match resets only <see cref="TurnCount"/>).
/// </summary>
public static partial class Globals
{
    // ---- profile and service defaults ----
    public const int DEFAULT_LIFE_COUNTS = 5;
    public const string DEFAULT_CARDS_DATA = ",2,5,8,";
    public const int MAX_CLASS_MY_CARDS = 6;
    /// <summary>The highest level a profile can hold; a level above it is not one the game reached.</summary>
    public const int MAX_LEVEL_COUNT = DinoOrbs.Online.ProfileLimits.MaxLevel;
    /// <summary>Wins counted toward the next level: the eleventh win raises the level and starts again at 0.</summary>
    public const int MAX_WIN_COUNT = 10;
    public const int SAVED_GOOGLE_DATA_FIELDS_NUM = 5;
    public const string GOOGLE_PLAY_DATA_FORMAT = "_VORELANT_TESSMARROW_GAME_DATA";

    /// <summary>Games-service account setting; the placeholder serves the local stand-in.</summary>
    public static string ScoreLeaderboard_Id { get => Run.ScoreLeaderboard_Id; set => Run.ScoreLeaderboard_Id = value; }
    /// <summary>Games-service account setting; the placeholder serves the local stand-in.</summary>
    public static string LevelLeaderboard_Id { get => Run.LevelLeaderboard_Id; set => Run.LevelLeaderboard_Id = value; }

    public static bool debugLogFlag = false;

    public const float c_DinoMoveSpeed = 15.0f;
    public const float c_DinoRunSpeed = 50.0f;
    public const float c_DinoAttackDistance = 20.0f;

    /// <summary>Number of the current turn; reset by the match at its start.</summary>
    public static int TurnCount { get => Run.TurnCount; set => Run.TurnCount = value; }

    // What a run changes here lives with the running world: the game has one for the whole
    // process, and two worlds at once (tests) keep apart.
    private static RunState Run => World.Slot<RunState>();

    // ---- board ----
    public const int MAX_POSITION_COUNT = 13;

    public const float START_POS_X = -42f;
    public const float POS_X_DELTA = 28.5f;
    public const float START_POS_Y = 4f;
    public const float START_POS_Z = 0f;
    public const float POS_Z_DELTA = 28.5f;

    /// <summary>World positions; 0-12 are the board cells, 13-16 continue the pattern.</summary>
    public static readonly Vector3[] positionArray = BuildPositions();

    // The neighbour, column and creation tables hold index + 1 so that 0 can end a row.
    public static readonly int[,] NeighborPosArray =
    {
        { 2, 3, 4, 0, 0, 0 },
        { 1, 3, 5, 0, 0, 0 },
        { 1, 2, 4, 5, 0, 0 },
        { 1, 3, 5, 0, 0, 0 },
        { 2, 3, 4, 6, 7, 8 },
        { 5, 7, 9, 0, 0, 0 },
        { 5, 6, 8, 9, 0, 0 },
        { 5, 7, 9, 0, 0, 0 },
        { 6, 7, 8, 10, 11, 12 },
        { 9, 11, 13, 0, 0, 0 },
        { 9, 10, 12, 13, 0, 0 },
        { 9, 11, 13, 0, 0, 0 },
        { 10, 11, 12, 0, 0, 0 },
    };

    /// <summary>Row r: the positions (index + 1) of board column r.</summary>
    public static readonly int[,] PosDistanceArray =
    {
        { 1, 0, 0, 0 },
        { 2, 3, 4, 0 },
        { 5, 0, 0, 0 },
        { 6, 7, 8, 0 },
        { 9, 0, 0, 0 },
        { 10, 11, 12, 0 },
        { 13, 0, 0, 0 },
    };

    /// <summary>Difficulty by level. Read it by level through <see cref="GetLevelInfo"/>.</summary>
    public static readonly IReadOnlyList<LevelInfo> levelInfos = new ReadOnlyCollection<LevelInfo>(new[]
    {
        new LevelInfo(0, 0, 0, 0, 0),
        new LevelInfo(1, 1, 1, 3, 1),
        new LevelInfo(2, 1, 1, 3, 1),
        new LevelInfo(3, 2, 2, 3, 2),
        new LevelInfo(4, 2, 2, 3, 2),
        new LevelInfo(5, 3, 3, 4, 3),
        new LevelInfo(6, 3, 3, 4, 3),
        new LevelInfo(7, 4, 4, 4, 4),
        new LevelInfo(8, 4, 4, 5, 4),
        new LevelInfo(9, 5, 5, 5, 5),
        new LevelInfo(10, 5, 5, 5, 5),
    });

    /// <summary>Where the player may place new dinos (index + 1).</summary>
    public static readonly IReadOnlyList<int> PlayerCreatePosList = new ReadOnlyCollection<int>(new[] { 2, 3, 4 });
    /// <summary>Where the computer may place new dinos (index + 1).</summary>
    public static readonly IReadOnlyList<int> NpcCreatePosList = new ReadOnlyCollection<int>(new[] { 10, 11, 12 });

    private static Vector3[] BuildPositions()
    {
        const float X = START_POS_X, D = POS_X_DELTA, Y = START_POS_Y, Z = START_POS_Z, E = POS_Z_DELTA;
        return new[]
        {
            new Vector3(X, Y, Z),
            new Vector3(X + D, Y, Z + E),
            new Vector3(X + D, Y, Z),
            new Vector3(X + D, Y, Z - E),
            new Vector3(X + 2 * D, Y, Z),
            new Vector3(X + 3 * D, Y, Z + E),
            new Vector3(X + 3 * D, Y, Z),
            new Vector3(X + 3 * D, Y, Z - E),
            new Vector3(X + 4 * D, Y, Z),
            new Vector3(X + 5 * D, Y, Z + E),
            new Vector3(X + 5 * D, Y, Z),
            new Vector3(X + 5 * D, Y, Z - E),
            new Vector3(X + 6 * D, Y, Z),
            new Vector3(X + 7 * D, Y, Z + E),
            new Vector3(X + 7 * D, Y, Z),
            new Vector3(X + 7 * D, Y, Z - E),
            new Vector3(X + 8 * D, Y, Z),
        };
    }

    // ---- rule functions ----

    /// <summary>Red attacks yellow, yellow attacks blue, blue attacks red.</summary>
    public static bool canAttackable(int myClass, int opClass) =>
        (myClass, opClass) is (1, 3) or (2, 1) or (3, 2);

    /// <summary>Whether an enemy of <paramref name="opClass"/> may attack a dino of <paramref name="myClass"/>.</summary>
    public static bool canDefeatable(int myClass, int opClass) => canAttackable(opClass, myClass);

    /// <summary>The class that may attack <paramref name="classType"/>.</summary>
    public static int getDefenseClass(int classType) => classType switch
    {
        1 => 2,
        2 => 3,
        _ => 1,
    };

    /// <summary>Class of a model type: 1-3 red, 4-6 blue, 7-9 yellow, else none.</summary>
    public static int getDinoClass(int dinoIndex) => dinoIndex switch
    {
        >= 1 and <= 3 => 1,
        >= 4 and <= 6 => 2,
        >= 7 and <= 9 => 3,
        _ => 0,
    };

    public static GameController.EPlayer GetOppoPlayer(GameController.EPlayer player) => player switch
    {
        GameController.EPlayer.Player1 => GameController.EPlayer.Player2,
        GameController.EPlayer.Player2 => GameController.EPlayer.Player1,
        _ => GameController.EPlayer.None,
    };

    /// <summary>Neighbours of a position, as index + 1; a new list each call.</summary>
    public static List<int> getNeighborPosList(int cellPosNum)
    {
        var list = new List<int>(6);
        if (cellPosNum < 0 || cellPosNum >= NeighborPosArray.GetLength(0))
        {
            // Off the board: no neighbours rather than an index fault in the middle of a turn.
            Debug.LogWarning($"getNeighborPosList: position {cellPosNum} is not on the board");
            return list;
        }
        for (int i = 0; i < NeighborPosArray.GetLength(1); i++)
        {
            int pos = NeighborPosArray[cellPosNum, i];
            if (pos == 0) break;
            list.Add(pos);
        }
        return list;
    }

    /// <summary>The first cell, in list order, on the centre row (even positions).</summary>
    public static T? getCenterLineCell<T>(List<T> cells) where T : class, IBoardCell
    {
        if (cells == null) return null;
        foreach (var cell in cells)
        {
            if (cell == null) continue;
            int pos = cell.GonuPosNum;
            if (pos >= 0 && pos <= 12 && pos % 2 == 0) return cell;
        }
        return null;
    }

    /// <summary>Slot of a model type among the model templates (alphabetical by model name).</summary>
    public static int getDinoObjectIndex(int dinoType) => dinoType switch
    {
        (int)DinoTypeEnum.DINO_TIRANO => 6,
        (int)DinoTypeEnum.DINO_CARNOS => 2,
        (int)DinoTypeEnum.DINO_STEGOS => 5,
        (int)DinoTypeEnum.DINO_VELOCI => 8,
        (int)DinoTypeEnum.DINO_SPINOS => 4,
        (int)DinoTypeEnum.DINO_PARASA => 3,
        (int)DinoTypeEnum.DINO_BRONTO => 1,
        (int)DinoTypeEnum.DINO_TRICER => 7,
        (int)DinoTypeEnum.DINO_ANKYLO => 0,
        _ => -1,
    };

    /// <summary>Selection outline width of a model.</summary>
    public static float GetDinoOutLineValue(int modelType) => modelType switch
    {
        (int)DinoTypeEnum.DINO_TIRANO => 0.2f,
        (int)DinoTypeEnum.DINO_CARNOS => 0.07f,
        (int)DinoTypeEnum.DINO_STEGOS => 0.001f,
        (int)DinoTypeEnum.DINO_VELOCI => 0.1f,
        (int)DinoTypeEnum.DINO_SPINOS => 0.2f,
        (int)DinoTypeEnum.DINO_PARASA => 0.03f,
        (int)DinoTypeEnum.DINO_BRONTO => 0.001f,
        (int)DinoTypeEnum.DINO_TRICER => 0.07f,
        (int)DinoTypeEnum.DINO_ANKYLO => 0.05f,
        _ => 0f,
    };

    /// <summary>
    /// The difficulty row of a level. The level keeps rising after the table ends, so levels
    /// past the last row play on the last row. Row 0 is all zeros (no orb health, no energy) and
    /// a match on it could never end, so a level below 1 (a damaged or edited profile) plays as 1.
    /// </summary>
    public static LevelInfo GetLevelInfo(int level) =>
        levelInfos[Math.Clamp(level, 1, levelInfos.Count - 1)];
}
