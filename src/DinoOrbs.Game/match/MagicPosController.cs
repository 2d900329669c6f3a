/*
 * Offers the calls of an energy source while yielding nothing: both queries answer false and the
 * take and refill calls have empty bodies, so only the location and the bubble list ever change
 * after Awake.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

/// <summary>A magic source a cell may carry. Sources never pay energy in this game.</summary>
public class MagicPosController : Component, IUpdatable
{
    private GameController? _gameController;
    private SpriteCollection? _spriteCollection;
    private SpriteRenderer? _spriteRenderer;
    public Prefab? _bubblePrefab;
    private List<GameObject> _bubbles = new();
    public CellController? Location;

    protected override void Awake()
    {
        // If the lookup gives null, both fields below stay null instead of throwing.
        var gc = GameObject.Find(Constants.StringLiterals.GameController);
        _gameController = gc?.GetComponent<GameController>();
        _spriteCollection = gc?.GetComponent<SpriteCollection>();
        _spriteRenderer = GetComponent<SpriteRenderer>();
    }

    public void SetLocation(CellController cell) => Location = cell;

    public bool TryTakeEnergy(GameController.EPlayer player) => false;

    public bool HasEnergy() => false;

    public void TakeEnergy(GameController.EPlayer player) { }

    public void Refill() { }

    public void Update()
    {
        // Dropping destroyed entries keeps the list from holding on to dead objects.
        _bubbles.RemoveAll(b => b == null || b.IsDestroyed);
    }
}
