/*
 * Stores only a corner and a size; edges and center are computed on each read, so they follow any
 * field change.
 */
namespace DinoOrbs.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    /// <summary>
    /// Minimum edges count as inside, maximum edges do not, so a point on the border of two
    /// adjoining rectangles hits one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public bool Overlaps(Rect o) => o.x < x + width && x < o.x + o.width && o.y < y + height && y < o.y + o.height;

    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // Spans 0..10 and 15..20 give x 15 and width -5, raised to 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() => $"Rect({x:0.#}, {y:0.#}, {width:0.#}, {height:0.#})";
}
