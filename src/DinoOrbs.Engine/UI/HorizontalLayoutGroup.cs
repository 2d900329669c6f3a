namespace DinoOrbs.Engine;

/// <summary>Lays children out in a row, each at its own width, centred vertically.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _center;

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    /// <summary>Centres the row in the group's rectangle instead of starting at the left.</summary>
    public bool center { get => _center; set => Set(ref _center, value); }

    internal override void Apply()
    {
        var self = (RectTransform)transform;
        var children = ActiveChildren();
        float total = paddingLeft + paddingRight;
        foreach (var c in children) total += c.sizeDelta.X;
        total += Math.Max(0, children.Count - 1) * spacing;
        if (fitContent) self.SetSizeWithCurrentAnchors(true, total);
        float x = paddingLeft + (center ? MathF.Max(0, (self.rect.width - total) / 2) : 0);
        foreach (var c in children)
        {
            c.anchorMin = c.anchorMax = new Vector2(0, 0.5f);
            c.anchoredPosition = new Vector2(x + c.pivot.X * c.sizeDelta.X, (paddingBottom - paddingTop) / 2);
            x += c.sizeDelta.X + spacing;
        }
    }
}
