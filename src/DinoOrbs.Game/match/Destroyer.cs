using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

/// <summary>Removes a short-lived effect after a time and gives back the animation count it stood for.</summary>
public class Destroyer : Component, IFixedUpdatable, IPoolable
{
    public int destroyTime = 5;
    public int fixedUpdateTimer;
    private GameController? _gameController;
    private bool _done;

    protected override void Awake()
    {
        _gameController = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
    }

    protected override void Start() => fixedUpdateTimer = 0;

    /// <summary>Counts again from the start: a kept effect shown once more.</summary>
    public void OnTaken()
    {
        fixedUpdateTimer = 0;
        _done = false;
    }

    public void OnReturned() { }

    public void FixedUpdate()
    {
        if (_done) return;
        fixedUpdateTimer++;
        if (fixedUpdateTimer == destroyTime * 60)
        {
            // A kept effect goes back for the next unit.
            PrefabPool.Release(gameObject);
            GiveBack();
        }
    }

    // Also when the effect goes early (destroyed with its parent): the count must come back once.
    protected override void OnDestroy() => GiveBack();

    private void GiveBack()
    {
        if (_done) return;
        _done = true;
        if (_gameController != null && !_gameController.IsDestroyed) _gameController.OngoingAnimationsCount--;
    }
}
