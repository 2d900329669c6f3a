using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>The end-turn button with the turn counter.</summary>
public class EndTurn : Component
{
    public const string ShowTrigger = "EndTurnShowTrigger";
    public const string HideTrigger = "EndTurnHideTrigger";

    private GameController? _gameController;
    private Text? _turnCount;
    private bool _on;

    public bool IsOn => _on;

    protected override void Awake()
    {
        _gameController = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        _turnCount = GetComponentInChildren<Text>(true);
    }

    protected override void Start() => Off();

    public void On()
    {
        _on = true;
        GetComponent<Animator>()?.SetTrigger(ShowTrigger);
    }

    public void Off()
    {
        _on = false;
        GetComponent<Animator>()?.SetTrigger(HideTrigger);
    }

    public void EndTurnButtonFunc()
    {
        Off();
        if (_gameController != null) StartCoroutine(_gameController.NextTurn());
    }

    public void updateTurnCount()
    {
        if (_turnCount != null) _turnCount.text = Globals.TurnCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
