using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>Removes a short-lived effect after a time and gives back the animation count it stood for.</summary>
public class Destroyer : Component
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

    protected override void FixedUpdate()
    {
        if (_done) return;
        fixedUpdateTimer++;
        if (fixedUpdateTimer == destroyTime * 60)
        {
            GameObject.Destroy(gameObject);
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
