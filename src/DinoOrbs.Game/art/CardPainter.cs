using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// Paints flat shapes into a picture with soft edges: a pixel whose corners and centre agree is
/// wholly in or out, and only the others (the edges) sample a 4×4 grid.
/// Coordinates are pixels from the top-left, y down.
/// </summary>
public sealed class CardPainter
{
    private const int Samples = 4;
    private Color[]? _px;
    public int Width { get; }
    public int Height { get; }

    // The colour buffer (16 bytes a pixel) is most of what a picture's painting leaves behind. A
    // batch (one painting worker's pictures, one after another) hands it on to the next picture
    // instead, and lets it go when the batch ends.
    [ThreadStatic] private static Color[]? _spare;
    [ThreadStatic] private static bool _batching;

    public CardPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = TakeBuffer(width * height);
    }

    /// <summary>Paints several pictures on this thread with one colour buffer between them.</summary>
    public static void Batch(Action paint)
    {
        bool outer = !_batching;
        _batching = true;
        try { paint(); }
        finally
        {
            if (outer)
            {
                _batching = false;
                _spare = null;
            }
        }
    }

    private static Color[] TakeBuffer(int pixels)
    {
        var spare = _spare;
        if (spare == null || spare.Length < pixels) return new Color[pixels];
        _spare = null;
        Array.Clear(spare, 0, pixels);
        return spare;
    }

    private Color[] Pixels => _px ?? throw new InvalidOperationException("This picture is finished: ToTexture has been called");

    public void Ellipse(float cx, float cy, float rx, float ry, Color c, float degrees = 0)
    {
        float cos = MathF.Cos(degrees * MathF.PI / 180), sin = MathF.Sin(degrees * MathF.PI / 180);
        // The larger radius bounds the ellipse at every angle, so the box needs no rotation of its
        // own.
        float r = MathF.Max(rx, ry);
        Cover(cx - r, cy - r, cx + r, cy + r, c, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            // Turns the point into the ellipse's own axes. Because y points down, positive degrees
            // turn the shape clockwise on screen.
            float u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
            return u * u / (rx * rx) + v * v / (ry * ry) <= 1;
        });
    }

    public void Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    /// <summary>
    /// Needs at least one point. The outline closes itself from the last point to the first.
    /// </summary>
    public void Polygon(Color c, params Vector2[] pts)
    {
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        Cover(x0, y0, x1, y1, c, (x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i];
                var b = pts[j];
                // Even-odd rule: each edge crossed to the right of the point flips the answer. The
                // first test also skips horizontal edges, so the division never has a zero
                // divisor.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        });
    }

    /// <summary>A thick segment with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Color c)
    {
        float r = width / 2;
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx - ax, by - ay);
        // Keeps the division below defined when both ends coincide; t is then 0 and the line
        // becomes a round dot.
        float len2 = MathF.Max(1e-4f, ab.LengthSquared());
        Cover(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r, c, (x, y) =>
        {
            var p = new Vector2(x, y) - a;
            float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0, 1);
            return (p - ab * t).LengthSquared() <= r * r;
        });
    }

    public void Rect(float x, float y, float w, float h, Color c) =>
        Polygon(c, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));

    /// <summary>The finished picture; the painter cannot paint on after it.</summary>
    public Texture2D ToTexture(string name)
    {
        var px = Pixels;
        var tex = new Texture2D(Width, Height, name);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                tex.SetPixel(x, y, px[y * Width + x]);
        tex.Apply();
        _px = null;
        if (_batching && (_spare == null || _spare.Length < px.Length)) _spare = px;
        return tex;
    }

    private bool[] _top = [], _bottom = [];

    private void Cover(float x0, float y0, float x1, float y1, Color c, Func<float, float, bool> inside)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        var px = Pixels;
        int n = ix1 - ix0 + 2;
        if (n <= 0) return;
        if (_top.Length < n) (_top, _bottom) = (new bool[n], new bool[n]);
        // Corners are shared by neighbouring pixels, so each is asked once.
        for (int i = 0; i < n; i++) _top[i] = inside(ix0 + i, iy0);
        for (int y = iy0; y <= iy1; y++)
        {
            for (int i = 0; i < n; i++) _bottom[i] = inside(ix0 + i, y + 1);
            for (int x = ix0; x <= ix1; x++)
            {
                int i = x - ix0;
                bool a = _top[i];
                bool same = a == _top[i + 1] && a == _bottom[i] && a == _bottom[i + 1] && a == inside(x + 0.5f, y + 0.5f);
                int hits;
                if (same) hits = a ? Samples * Samples : 0;
                else
                {
                    hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                        for (int sx = 0; sx < Samples; sx++)
                            if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
                }
                if (hits == 0) continue;
                Blend(px, x, y, c, c.a * hits / (float)(Samples * Samples));
            }
            (_top, _bottom) = (_bottom, _top);
        }
    }

    private void Blend(Color[] px, int x, int y, Color c, float alpha)
    {
        ref var d = ref px[y * Width + x];
        float outA = alpha + d.a * (1 - alpha);
        if (outA <= 0) return;
        d = new Color(
            (c.r * alpha + d.r * d.a * (1 - alpha)) / outA,
            (c.g * alpha + d.g * d.a * (1 - alpha)) / outA,
            (c.b * alpha + d.b * d.a * (1 - alpha)) / outA,
            outA);
    }
}
