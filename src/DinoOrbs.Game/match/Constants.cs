/*
 * Holds tuning values and lookup names as compile-time constants or static readonly fields, so
 * nothing here depends on match state. The numbers of Neighbours double as indexes into the two
 * hex shift arrays, which must keep the same order and length. Names in StringLiterals are matched
 * against scene objects at run time, as in Destroyer, EndTurn and FieldInitializer, so the
 * compiler does not notice when a name and its object drift apart.
 */
namespace DinoOrbs.Game.Match;

/// <summary>Fixed values of rules, presentation, timing and scene object names.</summary>
public static class Constants
{
    public const float SmallEps = 0.001f;
    public const float LargeEps = 0.1f;
    public static readonly float Sin30 = 0.5f;
    /// <summary>
    /// Half the square root of 2, and below it half the square root of 3, both written out at float
    /// precision.
    /// </summary>
    public static readonly float Sin45 = 0.70710677f;
    public static readonly float Sin60 = 0.86602545f;

    /// <summary>Indexed by <see cref="Neighbours"/>.</summary>
    public static readonly int[] HexCoordShiftsX = { -1, 1, 0, 0, 1, -1 };
    /// <summary>Indexed by <see cref="Neighbours"/>.</summary>
    public static readonly int[] HexCoordShiftsY = { 0, 0, -1, 1, -1, 1 };

    public const float CellPadding = 0.05f;
    /// <summary>Degrees per second.</summary>
    public const float SwordIconRotationSpeed = 180.0f;
    public const float SmileyDevilScaleCoeff = 0.8f;
    public const int StartMoveTerrainCellsCount = 2;
    public const int StartMoveEnergyBonus = 2;
    public const int CardsPerSideAtStart = 3;
    /// <summary>Not the limit in force: that is LevelInfo.DinoCount.</summary>
    public const int MaxFieldDinoCount = 5;
    /// <summary>Not the energy in force: that is LevelInfo.ManaCount.</summary>
    public const int CreateTurnEnergyBonus = 3;
    public const int NpcRandomCardCount = 6;
    public const int CardClassTypes = 3;
    public const float AttackDistance = 15.0f;
    public const int ControlledMagicSourceEnergyBonus = 2;
    /// <summary>
    /// Length of the arrays and bound of the loops over magic sources in FieldController;
    /// Utils.getMagicPosWithIndex must accept each index from 0 to 8.
    /// </summary>
    public const int MagicPosesCount = 9;
    public const float MagicSourceScaleCoeff = 0.9f;
    public const int MessageMaxSizeScaleCoeff = 2;
    public const float MessageScaleMultiplier = 1.01f;
    public const float PointerSingleDotScale = 0.1f;
    public const int PointerDotsCount = 20;
    public const int RightMouseButton = 1;

    /// <summary>
    /// The shift arrays list opposite directions in pairs: 0 with 1, 2 with 3, 4 with 5. DownLeft
    /// (4) shifts by (1, -1) and UpRight (5) by (-1, 1), which add up to no shift. Renumbering a
    /// member means reordering both arrays.
    /// </summary>
    public enum Neighbours
    {
        Up = 0,
        Down = 1,
        UpLeft = 2,
        DownRight = 3,
        DownLeft = 4,
        UpRight = 5,
    }

    /// <summary>Waits of the step sequences, in seconds.</summary>
    public static class Intervals
    {
        public const float AttackIconRotation = 1.0f;
        public const float AttackAction = 1.5f;
        public const float DinoDeath = 2.0f;
        public const float BeforeNPCTurn = 1.0f;
        public const float BeforeOrbDeath = 3.0f;
        public const float AfterTerrainExpansionByNPC = 0.5f;
        public const float GameOver = 5.0f;
        public const float NewEnergy = 1.5f;
    }

    public static class Card
    {
        public const float ScaleUpperBound = 1.5f;
        public const float InDeckScale = 1.0f;
        public const float InDeckShiftOnSelection = 1.0f;
        public const float InDeckShiftOnSelectionSpeed = 8.0f;
        public const float OnTheFieldScale = 0.55f;
        public const float OnTheFieldAdjustmentSpeed = 1.0f;
        public const float ReverseScaleSpeedCoeff = 0.5f;
        public const int SortingOrderShiftForTopmost = 16383;
    }

    /// <summary>Energy bubbles of a magic source.</summary>
    public static class Bubble
    {
        public const int ShortestLifeDuration = 50;
        public const int LongestLifeDuration = 100;
        public const float MinSpeed = 0.2f;
        public const float MaxSpeed = 0.7f;
        public const float MinScale = 0.5f;
        public const float MaxScale = 2.0f;
        /// <summary>
        /// The start offset is even to both sides, -0.8 to 0.8, while the vertical one runs only
        /// from 0 to 0.5.
        /// </summary>
        public const float InitMinShiftX = -0.8f;
        public const float InitMaxShiftX = 0.8f;
        public const float InitMinShiftY = 0.0f;
        public const float InitMaxShiftY = 0.5f;
        public const int MaxNumberPerMagicSource = 7;
        public const float DestructionRange = 0.1f;
        public const float SpeedTowardsOrb = 0.025f;
    }

    /// <summary>Fixed scene object names.</summary>
    public static class StringLiterals
    {
        /// <summary>
        /// Destroyer and EndTurn look this object up in Awake and carry on with a null controller
        /// when it is not found, so a changed name raises no error there.
        /// </summary>
        public const string GameController = "GameController";
        /// <summary>
        /// FieldInitializer puts the cells under this object; when it is not found they are still
        /// built, without that parent.
        /// </summary>
        public const string Board = "Board";
        public const string MessageController = "MessageController";
        public const string PlayerDeck = "PlayerDeck";
        public const string Pointer = "Pointer";
        public const string AddTerrain = "AddTerrain";
        public const string Graphics = "Graphics";
        public const string FlyingBubbleSortingLayer = "FlyingBubble";
        public const string Hourglass = "Hourglass";
    }
}
