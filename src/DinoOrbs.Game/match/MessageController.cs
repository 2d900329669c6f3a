using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>
/// A full-screen banner that grows until it disappears, holding the animation gate meanwhile.
/// With motion reduced it stands still at its middle size and fades in over the same frames.
/// </summary>
public class MessageController : Component, IUpdatable
{
    public GameController? _gameController;
    private SpriteRenderer? _spriteRenderer;
    private readonly Vector3 _targetScale = Vector3.One * Constants.MessageMaxSizeScaleCoeff;
    private bool _active;
    // How far the growth has come: the banner's scale, or (motion reduced) only the clock of its fade.
    private Vector3 _growth;
    private const float StillScale = 1.5f;

    public bool IsActive => _active;
    public Sprite? CurrentSprite => _spriteRenderer?.sprite;

    protected override void Awake()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _gameController ??= GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        // A banner shown before Awake runs keeps its scale instead of being collapsed to zero.
        if (!_active) transform.localScale = Vector3.Zero;
    }

    public void ShowMessage(Sprite? message)
    {
        if (_spriteRenderer != null) _spriteRenderer.sprite = message;
        // One banner, one count: a banner shown over one still growing takes its place.
        if (!_active && _gameController != null) _gameController.OngoingAnimationsCount++;
        _growth = Vector3.One;
        _active = true;
        Show();
    }

    public void Hide()
    {
        // The early return keeps the shared count balanced when nothing is showing.
        if (!_active) return;
        if (_gameController != null) _gameController.OngoingAnimationsCount--;
        transform.localScale = Vector3.Zero;
        _active = false;
    }

    private void Show()
    {
        bool still = Art.Motion.IsReduced;
        transform.localScale = still ? Vector3.One * StillScale : _growth;
        if (_spriteRenderer == null) return;
        float grown = (_growth.X - 1f) / (Constants.MessageMaxSizeScaleCoeff - 1f);
        _spriteRenderer.color = Color.white.WithAlpha(still ? Math.Clamp(grown, 0f, 1f) : 1f);
    }

    public void Update()
    {
        if (!_active) return;
        if (_growth.Length() <= _targetScale.Length())
        {
            int steps = MatchPacing.Hurrying ? MatchPacing.BannerStepsWhenHurried : 1;
            for (int i = 0; i < steps && _growth.Length() <= _targetScale.Length(); i++)
                _growth *= Constants.MessageScaleMultiplier;
            Show();
        }
        else if (_gameController == null || _gameController.CurrentMode != GameController.Mode.GameOver)
        {
            Hide();
            if (_gameController != null) _gameController.CurrentMode = GameController.Mode.WaitingForAction;
        }
    }
}
