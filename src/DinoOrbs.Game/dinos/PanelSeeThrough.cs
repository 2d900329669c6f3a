using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

/// <summary>
/// A floating HP panel fades to a ghost while a marked cell (a legal move or target) lies under
/// it, so the highlight stays in sight; it comes back once the marks are gone.
/// </summary>
public class PanelSeeThrough : Component, ILateUpdatable, IPoolable
{
    public const float GhostAlpha = 0.35f;

    private Image[] _images = Array.Empty<Image>();
    private float[] _alpha = Array.Empty<float>();
    private FieldController? _field;
    private bool _ghost;

    public bool IsGhost => _ghost;

    protected override void Start()
    {
        _field = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<FieldController>();
    }

    public void LateUpdate()
    {
        bool over = OverMarkedCell();
        if (over == _ghost) return;
        _ghost = over;
        // Taken afresh: the owner's badge is added after the panel is made.
        if (over)
        {
            _images = GetComponentsInChildren<Image>(true).ToArray();
            _alpha = new float[_images.Length];
            for (int i = 0; i < _images.Length; i++)
            {
                _alpha[i] = _images[i].color.a;
                _images[i].color = _images[i].color.WithAlpha(_alpha[i] * GhostAlpha);
            }
        }
        else
        {
            _ghost = true;
            Clear();
        }
    }

    public void OnTaken() { }

    // A panel put away while it was a ghost comes back in full colour.
    public void OnReturned() => Clear();

    /// <summary>Back to full colour at once (a panel put away while it was a ghost).</summary>
    public void Clear()
    {
        if (!_ghost) return;
        _ghost = false;
        for (int i = 0; i < _images.Length; i++)
            if (!_images[i].IsDestroyed) _images[i].color = _images[i].color.WithAlpha(_alpha[i]);
    }

    private bool OverMarkedCell()
    {
        var cam = Camera.main;
        if (_field == null || cam == null || !gameObject.activeInHierarchy) return false;
        Rect? rect = null;
        var cells = _field.FieldCell;
        for (int i = 0; i < cells.GonuPosSize; i++)
        {
            var cell = cells[i];
            if (cell == null || !cell.HasCursorObject()) continue;
            // Most frames mark no cell, so the panel's own rectangle is only worked out when one is.
            var r = rect ??= ((RectTransform)transform).ScreenRect;
            var p = cam.WorldToScreenPoint(cell.transform.position);
            // Half a tile's width around the centre counts as under the panel.
            float h = MathF.Abs(cam.WorldToScreenPoint(cell.transform.position + new Vector3(7, 0, 0)).X - p.X);
            if (p.X + h >= r.x && p.X - h <= r.x + r.width && p.Y + h >= r.y && p.Y - h <= r.y + r.height) return true;
        }
        return false;
    }
}
