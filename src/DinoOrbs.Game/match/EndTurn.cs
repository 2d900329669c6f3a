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
        var animator = GetComponent<Animator>();
        animator?.ResetTrigger(HideTrigger); // a stale trigger would hide the button again at once
        animator?.SetTrigger(ShowTrigger);
        SetClickable(true);
    }

    public void Off()
    {
        _on = false;
        var animator = GetComponent<Animator>();
        animator?.ResetTrigger(ShowTrigger);
        animator?.SetTrigger(HideTrigger);
        // Not clickable while it slides away: a second press would start a second turn.
        SetClickable(false);
    }

    private void SetClickable(bool on)
    {
        var button = GetComponentInChildren<Button>(true);
        if (button != null) button.interactable = on;
    }

    public void EndTurnButtonFunc()
    {
        Off();
        if (_gameController != null) StartCoroutine(_gameController.EndLocalTurn());
    }

    public void updateTurnCount()
    {
        if (_turnCount != null) _turnCount.text = Globals.TurnCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
