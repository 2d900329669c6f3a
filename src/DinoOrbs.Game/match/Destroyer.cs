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
            _done = true;
            GameObject.Destroy(gameObject);
            if (_gameController != null) _gameController.OngoingAnimationsCount--;
        }
    }
}
