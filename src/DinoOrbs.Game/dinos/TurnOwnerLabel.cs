/*
 * Rewrites a label every frame from the match state, so no other code has to announce a turn
 * change. Awake finds the controller, the UI manager and its own text and frame once; Update picks
 * one wording and one side colour and applies that colour to both text and border.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

/// <summary>Says in words whose move it is, in the colour of that side.</summary>
public class TurnOwnerLabel : Component, IUpdatable
{
    public static string Choosing => Texts.Get("turn.choosing");
    public static string PlayerMove => Texts.Get("turn.you");
    public static string ComputerMove => Texts.Get("turn.cpu");
    public static string Over => Texts.Get("turn.over");

    private GameController? _gameController;
    private UIManager? _uiManager;
    private Text? _text;
    private Image? _back;

    protected override void Awake()
    {
        _gameController = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        _uiManager = GameObject.Find(SceneObjectNames.UIManager)?.GetComponent<UIManager>();
        _text = GetComponentInChildren<Text>(true);
        _back = GetComponent<Image>();
    }

    public void Update()
    {
        // Without a text or a controller there is nothing to report, so the label stays as it was.
        if (_text == null || _gameController == null) return;
        string text;
        Color side;
        // Order matters: a finished match outranks everything, and card choice outranks the turn
        // test, which would otherwise name a side before the match starts. In a remote match a
        // friend called Rex gives "REX'S MOVE".
        if (_gameController.CurrentMode == GameController.Mode.GameOver) { text = Over; side = Palette.Accent; }
        else if (_uiManager != null && !_uiManager.MatchStarted) { text = Choosing; side = Palette.Accent; }
        else if (_gameController.IsPlayerMove) { text = PlayerMove; side = Palette.PlayerSide; }
        else { text = _gameController.Remote is { } friend ? friend.Name.ToUpperInvariant() + "'S MOVE" : ComputerMove; side = Palette.ComputerSide; }
        _text.text = text;
        _text.color = side;
        if (_back != null) _back.borderColor = side;
    }
}
