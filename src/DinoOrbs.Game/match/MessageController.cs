using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>A full-screen banner that grows until it disappears, holding the animation gate meanwhile.</summary>
public class MessageController : Component, IUpdatable
{
    public GameController? _gameController;
    private SpriteRenderer? _spriteRenderer;
    private readonly Vector3 _targetScale = Vector3.One * Constants.MessageMaxSizeScaleCoeff;
    private bool _active;

    public bool IsActive => _active;
    public Sprite? CurrentSprite => _spriteRenderer?.sprite;

    protected override void Awake()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _gameController ??= GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        if (!_active) transform.localScale = Vector3.Zero;
    }

    public void ShowMessage(Sprite? message)
    {
        if (_spriteRenderer != null) _spriteRenderer.sprite = message;
        // One banner, one count: a banner shown over one still growing takes its place.
        if (!_active && _gameController != null) _gameController.OngoingAnimationsCount++;
        transform.localScale = Vector3.One;
        _active = true;
    }

    public void Hide()
    {
        if (!_active) return;
        if (_gameController != null) _gameController.OngoingAnimationsCount--;
        transform.localScale = Vector3.Zero;
        _active = false;
    }

    public void Update()
    {
        if (!_active) return;
        if (transform.localScale.Length() <= _targetScale.Length())
        {
            int steps = MatchPacing.Hurrying ? MatchPacing.BannerStepsWhenHurried : 1;
            for (int i = 0; i < steps && transform.localScale.Length() <= _targetScale.Length(); i++)
                transform.localScale *= Constants.MessageScaleMultiplier;
        }
        else if (_gameController == null || _gameController.CurrentMode != GameController.Mode.GameOver)
        {
            Hide();
            if (_gameController != null) _gameController.CurrentMode = GameController.Mode.WaitingForAction;
        }
    }
}
