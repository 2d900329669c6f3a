using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>The end-turn button with the turn counter.</summary>
public class EndTurn : Component, IUpdatable
{
    public const string ShowTrigger = "EndTurnShowTrigger";
    public const string HideTrigger = "EndTurnHideTrigger";

    private GameController? _gameController;
    private Text? _turnCount;
    private bool _on;
    private Button? _button;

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
        // Shown under the new-turn banner: usable once the banner has grown.
        SetClickable(Usable);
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

    // The button acts only when it looks usable: in the player's move, once the new-turn banner has
    // finished. Pressed while one of the player's own actions still runs, it is taken: the action
    // plays out faster and the computer's turn waits for it (NextTurn waits for the gate).
    private bool Usable =>
        _on && (_gameController == null
            || (_gameController.IsPlayerMove && _gameController.CurrentMode != GameController.Mode.GameOver
                && _gameController._messageController?.IsActive != true));

    public void Update()
    {
        var button = _button ??= GetComponentInChildren<Button>(true);
        bool usable = Usable;
        if (button != null && button.interactable != usable) button.interactable = usable;
    }

    public void EndTurnButtonFunc()
    {
        if (!Usable) return;
        Off();
        if (_gameController == null) return;
        if (_gameController.OngoingAnimationsCount > 0) MatchPacing.Hurry(_gameController);
        StartCoroutine(_gameController.EndLocalTurn());
    }

    public void updateTurnCount()
    {
        if (_turnCount != null) _turnCount.text = Globals.TurnCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
