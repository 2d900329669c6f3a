/*
 * Paints one frame's UI through raylib, turning the draw list's bottom-left coordinates into
 * raylib's top-left ones. Draw walks the items in list order and switches the scissor as their
 * clips change; DrawItem places each one, straight or turned, and hands it to DrawImage or
 * DrawText. Pictures come from the shared TextureCache, stamped with the frame number so that it
 * can evict unused ones, and text goes through the TextPainter. DrawFocusRing and DrawGui are
 * separate entry points that set no scissor of their own.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Draws the UI draw list (engine screen space, bottom-left origin) and the OnGUI labels
/// (window pixels, top-left origin) in order, with scissor clipping for masked lists.
/// </summary>
internal sealed class UIRenderer
{
    private readonly TextureCache _textures;
    private readonly TextPainter _text;

    public UIRenderer(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(IReadOnlyList<UIDrawItem> items, int screenHeight, long frame)
    {
        Rect? clip = null;
        bool scissor = false;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                // The scissor changes only when the clip does, since each switch makes raylib
                // flush its batch; neighbours with equal clips share one.
                if (!SameClip(item.Clip, clip))
                {
                    if (scissor) RL.EndScissorMode();
                    scissor = false;
                    clip = item.Clip;
                    if (clip is Rect c)
                    {
                        int x0 = (int)MathF.Floor(c.x), x1 = (int)MathF.Ceiling(c.xMax);
                        // Flipping y swaps the edges: yMax becomes the top. Rounding goes outward
                        // so that partly covered pixels stay visible: with height 720 and a clip
                        // from y 100.5 to 150.5, top is 569 and bottom 620.
                        int top = (int)MathF.Floor(screenHeight - c.yMax), bottom = (int)MathF.Ceiling(screenHeight - c.y);
                        RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
                        scissor = true;
                    }
                }
                // Caught per item, so one failing element is logged and the rest are still drawn,
                // under the same clip.
                try { DrawItem(item, screenHeight, frame); }
                catch (Exception e)
                {
                    RenderLog.Error($"UI element '{item.Graphic.gameObject?.name}' could not be drawn: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            // The last clipped run has no following item to close it, and a scissor left open
            // would cut whatever is drawn next.
            if (scissor) RL.EndScissorMode();
        }
    }

    /// <summary>The keyboard focus: a bright double outline just outside the focused control, seen on any fill.</summary>
    public void DrawFocusRing(Rect r, Color color, int screenHeight)
    {
        // The ring thickens with the control: a height of 90 gives 5 pixels, and anything small
        // gets 3.
        float pad = 4, thick = MathF.Max(3, MathF.Round(r.height / 18));
        var outer = new Rectangle(r.x - pad - thick, screenHeight - r.yMax - pad - thick, r.width + 2 * (pad + thick), r.height + 2 * (pad + thick));
        RL.DrawRectangleRoundedLinesEx(outer, Roundness(outer, 10), 8, thick, RlConvert.ToRl(color));
        // Inset by the outer line's thickness, which leaves this dark line's rectangle 4 pixels
        // outside the control.
        var inner = new Rectangle(outer.X + thick, outer.Y + thick, outer.Width - 2 * thick, outer.Height - 2 * thick);
        RL.DrawRectangleRoundedLinesEx(inner, Roundness(inner, 8), 8, 1.5f, new Raylib_cs.Color((byte)16, (byte)22, (byte)30, (byte)230));
    }

    private static bool SameClip(Rect? a, Rect? b)
    {
        if (a.HasValue != b.HasValue) return false;
        if (!a.HasValue) return true;
        var x = a.Value;
        var y = b!.Value;
        return x.x == y.x && x.y == y.y && x.width == y.width && x.height == y.height;
    }

    private void DrawItem(in UIDrawItem item, int screenHeight, long frame)
    {
        // Zero tint alpha ends here, except for an Image with a border width: DrawImage then
        // leaves out the fill but still calls DrawBorder.
        if (item.Tint.a <= 0 && item.Graphic is not Image { borderWidth: > 0 }) return;
        // Brings the angle into (-180, 180], so 270 becomes -90 and full turns count as unrotated,
        // which spares them the matrix.
        float rot = item.RotationDegrees % 360f;
        if (rot > 180f) rot -= 360f;
        else if (rot <= -180f) rot += 360f;
        bool rotated = MathF.Abs(rot) > 0.01f;

        Rectangle rect;
        if (!rotated)
        {
            var r = item.ScreenRect;
            rect = new Rectangle(r.x, screenHeight - (r.y + r.height), r.width, r.height);
        }
        else
        {
            // The screen rect bounds the turned element; draw its own rectangle turned about its centre.
            var rt = item.Graphic.rectTransform;
            var s = rt.lossyScale;
            float w = rt.rect.width * MathF.Abs(s.X), h = rt.rect.height * MathF.Abs(s.Y);
            Rlgl.PushMatrix();
            Rlgl.Translatef(item.Center.X, screenHeight - item.Center.Y, 0);
            Rlgl.Rotatef(-rot, 0, 0, 1); // engine angles turn counter-clockwise with y up
            rect = new Rectangle(-w / 2, -h / 2, w, h);
        }

        try
        {
            switch (item.Graphic)
            {
                case Image img: DrawImage(img, rect, item, frame); break;
                case Text txt: DrawText(txt, rect, item, !rotated); break;
            }
        }
        finally
        {
            // Must run even when drawing throws, or every later item would inherit this one's
            // turn.
            if (rotated) Rlgl.PopMatrix();
        }
    }

    private void DrawImage(Image img, Rectangle rect, in UIDrawItem item, long frame)
    {
        var tint = RlConvert.ToRl(item.Tint);
        float fill = img.type == ImageType.Filled ? Mathf.Clamp01(img.fillAmount) : 1f;
        if (fill <= 0) return;
        if (img.sprite != null)
        {
            var source = img.sprite.texture;
            var dst = rect;
            if (img.preserveAspect && source.height > 0 && rect.Height > 0)
            {
                // Fits the picture inside the rectangle, centred: a 200x100 texture in a 100x100
                // box is drawn 100x50, moved down 25.
                float ta = (float)source.width / source.height, ra = rect.Width / rect.Height;
                if (ra > ta) { float w = rect.Height * ta; dst.X += (rect.Width - w) / 2; dst.Width = w; }
                else { float h = rect.Width / ta; dst.Y += (rect.Height - h) / 2; dst.Height = h; }
            }
            // Asked before the fill cuts the width, so a half-filled bar at full size does not
            // count as minified.
            var tex = _textures.Get(source, frame, minified: dst.Width < source.width || dst.Height < source.height);
            if (tex.Id == 0) return;
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            // Source and destination are cut alike, so a partial fill uncovers the picture from
            // the left instead of squeezing it.
            dst.Width *= fill;
            src.Width *= fill;
            if (item.Tint.a > 0) RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
            DrawBorder(img, dst, 0, item);
            return;
        }

        var box = rect;
        box.Width *= fill;
        // Capped at half the shorter side, after the fill, so a nearly empty bar keeps valid
        // corners.
        float radius = MathF.Min(img.cornerRadius * item.Scale, MathF.Min(box.Width, box.Height) / 2);
        if (item.Tint.a > 0)
        {
            if (radius >= 0.5f) RL.DrawRectangleRounded(box, Roundness(box, radius), Segments(radius), tint);
            else RL.DrawRectangleRec(box, tint);
        }
        DrawBorder(img, box, radius, item);
    }

    private static void DrawBorder(Image img, Rectangle box, float radius, in UIDrawItem item)
    {
        if (img.borderWidth <= 0 || img.borderColor.a <= 0) return;
        float bw = MathF.Min(MathF.Max(1f, img.borderWidth * item.Scale), MathF.Min(box.Width, box.Height) / 2);
        var color = RlConvert.ToRl(img.borderColor, item.Tint.a);
        if (radius >= 0.5f)
        {
            // raylib strokes outside the rectangle; inset it so the border sits inside like the fill.
            var inner = new Rectangle(box.X + bw, box.Y + bw, box.Width - 2 * bw, box.Height - 2 * bw);
            // The stroke grows outward by bw, so radius 8 with a border of 2 strokes from 6 and
            // meets the fill's corner at 8.
            float r = MathF.Max(0, radius - bw);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            RL.DrawRectangleRoundedLinesEx(inner, r >= 0.5f ? Roundness(inner, r) : 0, Segments(radius), bw, color);
        }
        else RL.DrawRectangleLinesEx(box, bw, color);
    }

    /// <summary>
    /// raylib takes roundness as a share of half the shorter side: radius 10 on a 100x40 box gives
    /// 0.5. The floor of 1 keeps an empty box from dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) =>
        Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 1.5f), 4, 24);

    private void DrawText(Text t, Rectangle rect, in UIDrawItem item, bool snap)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        float em = t.FittedPixels(t.fontSize * item.Scale, rect.Width, rect.Height);
        if (em < 1) return;
        // Without wrapping, the layout gets no width limit. Turned text is drawn unsnapped.
        var layout = _text.Layout(t.text, t.bold, em, t.wrap ? rect.Width : float.PositiveInfinity);
        _text.Draw(layout, rect, t.alignment, item.Tint, t.shadow, snap);
    }

    /// <summary>OnGUI labels: window pixels from the top-left, an optional background box, then the text.</summary>
    public void DrawGui(IReadOnlyList<GuiLayer.Label> labels)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Text) && l.Background == null) continue;
            var rect = new Rectangle(l.Rect.x, l.Rect.y, l.Rect.width, l.Rect.height);
            float pad = 0;
            if (l.Background is Color bg)
            {
                RL.DrawRectangleRec(rect, RlConvert.ToRl(bg));
                pad = 4;
            }
            if (string.IsNullOrEmpty(l.Text) || l.FontSize <= 0) continue;
            // With a background the text moves in 4 pixels at the sides and 2 above and below: a
            // 100x20 label leaves 92x16.
            var inner = new Rectangle(rect.X + pad, rect.Y + pad / 2, MathF.Max(0, rect.Width - 2 * pad), MathF.Max(0, rect.Height - pad));
            var layout = _text.Layout(l.Text, false, l.FontSize, inner.Width > 0 ? inner.Width : float.PositiveInfinity);
            // The shadow is for labels without a box behind them.
            _text.Draw(layout, inner, TextAnchor.UpperLeft, l.Color, shadow: l.Background == null);
        }
    }
}
