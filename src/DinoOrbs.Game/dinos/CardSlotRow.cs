using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>
/// Keeps the row of card slots between the player's energy panel and the end-turn button: a
/// little left of the middle where there is room, pushed right on a narrow screen (a big UI
/// scale) so no slot hides the energy number.
/// </summary>
public class CardSlotRow : Component, ILateUpdatable
{
    public RectTransform? leftNeighbour, rightNeighbour;
    public float gap = 10, preferredOffset = -40;

    public void LateUpdate()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null || leftNeighbour == null || rightNeighbour == null) return;
        var rt = (RectTransform)transform;
        float s = MathF.Max(0.01f, canvas.scaleFactor);
        var r = rt.ScreenRect;
        var left = leftNeighbour.ScreenRect;
        var right = rightNeighbour.ScreenRect;
        float minX = left.x + left.width + gap * s, maxX = right.x - gap * s;
        float x = gameObject.World.ScreenWidth / 2f + preferredOffset * s - r.width / 2;
        if (x + r.width > maxX) x = maxX - r.width;
        if (x < minX) x = maxX - minX >= r.width ? minX : (minX + maxX - r.width) / 2;
        float dx = (x - r.x) / s;
        if (MathF.Abs(dx) > 0.01f) rt.anchoredPosition += new Vector2(dx, 0);
    }
}
