using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

/// <summary>
/// The floating panel of a unit or an orb: life hearts, damage pips, a class badge and the
/// can-move and can-attack icons. Parts are told apart by their element names.
/// </summary>
public class HPHeartPanel : Component, ILateUpdatable, IPoolable
{
    public GameObject? boardObject;
    /// <summary>Badges by class - 1: red, blue, yellow, the player's orb, the computer's orb.</summary>
    public Sprite?[] classSprites = Array.Empty<Sprite?>();
    public Image[] images = Array.Empty<Image>();
    private Vector3? _placedAt;
    /// <summary>How much of its colour a turn icon keeps outside its owner's turn.</summary>
    public const float OffTurnShade = 0.4f;
    private GameController? _game;
    private (bool Move, bool Attack, bool OwnTurn)? _iconsShown;

    protected override void Awake()
    {
        images = GetComponentsInChildren<Image>(true).ToArray();
    }

    public void OnTaken() { }

    /// <summary>A going unit's panel: its icons as a new panel has them, following nothing.</summary>
    public void OnReturned()
    {
        boardObject = null;
        setMoveIcon(true);
        setAttackIcon(true);
    }

    public void initialize(GameObject gameObj, int heartCount, int attackCount, int dinoClass)
    {
        if (images.Length == 0) images = GetComponentsInChildren<Image>(true).ToArray();
        adjustPosition(gameObj.transform.position);
        boardObject = gameObj;
        _iconsShown = null;
        setHPAttackCount(attackCount);
        setHPHeartCount(heartCount);
        setClassImage(dinoClass);
    }

    /// <summary>Floats the panel a little above the screen point of a world position.</summary>
    public void adjustPosition(Vector3 worldPos)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(worldPos);
        transform.position = new Vector3(p.X, p.Y + 30, 0);
        _placedAt = worldPos;
    }

    // After every Update: a panel made before its unit (kept from a fallen one) must not trail it by a frame.
    public void LateUpdate()
    {
        if (boardObject == null || boardObject.IsDestroyed) return;
        var unit = boardObject.GetComponent<DinoController>();
        if (unit != null && unit.CurrentState != DinoStateEnum.InDeck)
        {
            adjustPosition(unit.transform.position);
            ShowTurnIcons(unit);
        }
        // An orb's panel keeps the place it was given; placed before the screen's first layout
        // (or before a window resize) it would drift off its orb, so the same place is re-applied.
        else if (unit == null && _placedAt is { } at) adjustPosition(at);
    }

    // The icons say what the unit may still do, whatever a reused panel showed before; outside
    // its owner's turn they are dimmed, so the other side's read as spent, not as a threat.
    private void ShowTurnIcons(DinoController unit)
    {
        _game ??= GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        bool ownTurn = _game == null || _game.IsPlayerMove == (unit.Owner == GameController.EPlayer.Player1);
        var now = (unit.AllowedMoveThisTurn, unit.AllowedAttackThisTurn, ownTurn);
        if (_iconsShown == now) return;
        _iconsShown = now;
        setMoveIcon(now.AllowedMoveThisTurn);
        setAttackIcon(now.AllowedAttackThisTurn);
        float shade = ownTurn ? 1 : OffTurnShade;
        foreach (var img in images)
            if (Is(img, "MOVE") || Is(img, "ATTACK")) img.color = new Color(shade, shade, shade, img.color.a);
    }

    /// <summary>Whether the turn icons are dimmed for being outside their owner's turn.</summary>
    public bool TurnIconsDimmed => _iconsShown is { OwnTurn: false };

    public void setHPHeartCount(int count) => ShowFirst("HEART", count);

    public void setHPAttackCount(int count) => ShowFirst("DAMAGE", count);

    private void ShowFirst(string part, int count)
    {
        foreach (var img in images) if (Is(img, part)) img.enabled = false;
        int shown = 0;
        foreach (var img in images)
        {
            if (shown >= count) break;
            if (!Is(img, part)) continue;
            img.enabled = true;
            shown++;
        }
    }

    public void setClassImage(int dinoClass)
    {
        int i = dinoClass - 1;
        var sprite = i >= 0 && i < classSprites.Length ? classSprites[i] : null;
        if (sprite == null) Debug.LogWarning($"HP panel: no badge for class {dinoClass}");
        foreach (var img in images) if (Is(img, "CLASS")) img.sprite = sprite;
    }

    public void setAttackIcon(bool flag) => SetAll("ATTACK", flag);

    public void setMoveIcon(bool flag) => SetAll("MOVE", flag);

    private void SetAll(string part, bool flag)
    {
        foreach (var img in images) if (Is(img, part)) img.enabled = flag;
    }

    private static bool Is(Image img, string part) =>
        !img.IsDestroyed && img.gameObject.name.Contains(part, StringComparison.OrdinalIgnoreCase);

    /// <summary>How many images of a part are shown (hearts, pips).</summary>
    public int CountShown(string part) => images.Count(i => Is(i, part.ToUpperInvariant()) && i.enabled);
}
