using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

/// <summary>
/// Turns a touch on the board into a call on the dino or cell under it. A mouse click that does
/// not land on the flat UI arrives here as a touch of one frame, so the desktop needs no branch
/// of its own.
/// </summary>
public class TouchCheck : Component, IUpdatable
{
    /// <summary>The object that would take a touch on a cell's highlight marker.</summary>
    public const string CursorReceiverName = "GameManager";

    private GameController? _gameController;

    protected override void Awake()
    {
        _gameController = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        MatchPacing.Reset(); // a hurry never carries into a new match
    }

    public void Update()
    {
        MatchPacing.Track(_gameController);
        checkTouch();
    }

    public void checkTouch()
    {
        if (Input.touchCount <= 0) return;
        // While the player only watches (the computer's move, a banner, a walk), a touch hurries it along.
        if (MatchPacing.Hurry(_gameController)) return;
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.GetTouch(0).position);
        if (Physics.Raycast(ray, out var hit)) processHitObject(hit);
    }

    public void processHitObject(RaycastHit hit)
    {
        if (hit.collider == null || hit.collider.IsDestroyed) return;
        var obj = TargetOf(hit.collider.gameObject);
        string name = obj.name.ToUpperInvariant();
        if (name.Contains("CYLINDER", StringComparison.Ordinal))
        {
            var parent = obj.transform.parent;
            if (parent != null && parent.name.StartsWith("Cursor", StringComparison.Ordinal))
                ForwardCursorTouch(parent.name);
            return;
        }
        if (name.Contains("PLAYER", StringComparison.Ordinal))
        {
            obj.GetComponent<DinoTouchInteraction>()?.OnTouchDown();
            return;
        }
        if (name.Contains("CELL", StringComparison.Ordinal))
            obj.GetComponent<CellController>()?.OnTouchDown();
    }

    /// <summary>
    /// The object a touch on <paramref name="hit"/> is meant for: the hex a dino stands on means
    /// that dino, and an orb means its cell, since players aim at what they see standing there.
    /// </summary>
    public static GameObject TargetOf(GameObject hit)
    {
        if (hit.name.Contains("CYLINDER", StringComparison.OrdinalIgnoreCase)) return hit;
        var fc = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<FieldController>();
        if (fc == null || fc.FieldCell.GonuPosSize == 0) return hit;
        if (hit.GetComponentInParent<OrbController>() is { } orb && hit.GetComponent<CellController>() == null)
            return fc.GetOrbPosition(orb.Owner).gameObject;
        if (hit.GetComponent<CellController>() is { } cell && fc.DinoAt(cell.GonuPosNum) is { IsDying: false } dino)
            return dino.gameObject;
        return hit;
    }

    /// <summary>What a touch at a screen point (bottom-left origin) reaches on the board, or null.</summary>
    public static GameObject? Pick(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(screen), out var hit)) return null;
        return TargetOf(hit.collider.gameObject);
    }

    // Nothing in the game listens for marker touches; a receiver may be added to the scene later.
    private static void ForwardCursorTouch(string cursorName)
    {
        var receiver = GameObject.Find(CursorReceiverName);
        if (receiver == null) return;
        foreach (var c in receiver.GetComponents<ICursorTouchReceiver>()) c.cursorTouchedFunction(cursorName);
    }
}
