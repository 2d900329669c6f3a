namespace DinoOrbs.Engine;

/// <summary>
/// A scroll list: the content moves inside the viewport with the mouse wheel or a drag, and is
/// kept from leaving it. A drag that moves the content is not a click.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public float scrollSensitivity = 40f;

    /// <summary>Scrolls by a distance in reference units (positive shows later content).</summary>
    public void ScrollBy(float amount)
    {
        if (content == null) return;
        if (vertical) content.anchoredPosition += new Vector2(0, amount);
        else if (horizontal) content.anchoredPosition -= new Vector2(amount, 0);
        Clamp();
    }

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float normalizedPosition
    {
        get
        {
            var (range, offset) = Range();
            return range <= 0 ? 0 : Mathf.Clamp01(offset / range);
        }
        set
        {
            if (content == null) return;
            var (range, _) = Range();
            float target = Mathf.Clamp01(value) * range;
            if (vertical) content.anchoredPosition = new Vector2(content.anchoredPosition.X, StartY + target);
            else content.anchoredPosition = new Vector2(StartX - target, content.anchoredPosition.Y);
        }
    }

    private RectTransform? View => viewport ?? transform as RectTransform;

    private float StartY => 0;
    private float StartX => 0;

    private (float range, float offset) Range()
    {
        if (content == null || View == null) return (0, 0);
        var cr = content.rect;
        var vr = View.rect;
        if (vertical) return (MathF.Max(0, cr.height - vr.height), content.anchoredPosition.Y - StartY);
        return (MathF.Max(0, cr.width - vr.width), StartX - content.anchoredPosition.X);
    }

    internal void Clamp()
    {
        if (content == null) return;
        var (range, offset) = Range();
        float o = Mathf.Clamp(offset, 0, range);
        if (o == offset) return;
        if (vertical) content.anchoredPosition = new Vector2(content.anchoredPosition.X, StartY + o);
        else content.anchoredPosition = new Vector2(StartX - o, content.anchoredPosition.Y);
    }
}
