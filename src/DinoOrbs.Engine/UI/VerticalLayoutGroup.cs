/*
 * Totals padding, child heights and gaps, resizes itself to that if fitContent is set, then places
 * the active children with an offset running down from the top.
 */
namespace DinoOrbs.Engine;

/// <summary>Lays children out in a column from the top, each at its own height, centred horizontally.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private float _spacing;

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }

    internal override void Apply()
    {
        var self = (RectTransform)transform;
        var children = ActiveChildren();
        float total = paddingTop + paddingBottom;
        foreach (var c in children) total += c.sizeDelta.Y;
        // With no children, Max stops the count of gaps from becoming -1.
        total += Math.Max(0, children.Count - 1) * spacing;
        if (fitContent) self.SetSizeWithCurrentAnchors(false, total);
        float y = paddingTop;
        foreach (var c in children)
        {
            c.anchorMin = c.anchorMax = new Vector2(0.5f, 1);
            // Converts the child's top edge to its pivot position, negative because y counts
            // downward: y 10, height 40, pivot 0.5 gives -30.
            c.anchoredPosition = new Vector2((paddingLeft - paddingRight) / 2, -(y + (1 - c.pivot.Y) * c.sizeDelta.Y));
            y += c.sizeDelta.Y + spacing;
        }
    }
}
