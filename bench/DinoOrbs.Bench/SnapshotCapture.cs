/*
 * Walks the world's objects, then the UI draw list, then the GUI labels, and flattens what is
 * visible into lists of meshes, instances, sprites, quads and texts. Instances, sprites and quads
 * refer to meshes and textures by list index, and two dictionaries keyed by Id, which live for one
 * Capture call, keep each mesh or texture from being stored twice. Vertex, triangle and pixel
 * arrays are cloned, so the snapshot does not change when the game goes on. Screen positions are
 * stored with y growing downwards, while the camera and UI rectangles count it upwards.
 */
using System.Numerics;
using DinoOrbs.Engine;
using Snap = DinoOrbs.Bench.SceneSnapshot;

namespace DinoOrbs.Bench;

/// <summary>
/// Turns what the window backend draws for the current frame into a <see cref="SceneSnapshot"/>:
/// the same meshes (vertex data straight from the game's art builders), the same quads and texts.
/// Text positions are approximate (no wrapping); sizes and glyphs are the game's.
/// </summary>
public static class SnapshotCapture
{
    // The backend's font ladder and DejaVu's ascent-to-descent per em.
    private static readonly int[] FontSizes = { 9, 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 108, 120, 136, 152 };
    /// <summary>
    /// Turns an em size into a pixel height: 20 becomes 23.28, for which AddText picks 24 from the
    /// ladder. The ladder must stay in ascending order, because the first size that is large enough
    /// is taken.
    /// </summary>
    private const float PixelsPerEm = 1.164f;

    /// <summary>
    /// Needs a main camera and throws without one. Sprites on the growingBanner's own object are
    /// marked as growing; with null, no sprite is.
    /// </summary>
    public static Snap Capture(World world, Component? growingBanner)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("no camera");
        int w = world.ScreenWidth, h = world.ScreenHeight;
        var s = new Snap
        {
            Width = w, Height = h, View = cam.ViewMatrix, Projection = cam.ProjectionMatrix,
            CameraPosition = cam.transform.position, CameraRight = cam.transform.right, CameraUp = cam.transform.up,
            Background = Pack(cam.backgroundColor.WithAlpha(1)),
        };
        // Both map an engine Id to the position in the snapshot's list.
        var meshes = new Dictionary<int, int>();
        var textures = new Dictionary<int, int>();
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.Components)
            {
                if (c.IsDestroyed || !c.enabled) continue;
                switch (c)
                {
                    case MeshRenderer mr when mr.mesh != null:
                    {
                        var mesh = mr.mesh;
                        if (!meshes.TryGetValue(mesh.Id, out int index))
                        {
                            index = s.Meshes.Count;
                            meshes[mesh.Id] = index;
                            // Colours are kept only when there is one per vertex; otherwise the
                            // list is left empty.
                            s.Meshes.Add(new Snap.MeshData
                            {
                                Vertices = (Vector3[])mesh.vertices.Clone(),
                                Triangles = (int[])mesh.triangles.Clone(),
                                Colors = mesh.colors.Length == mesh.vertices.Length ? mesh.colors.Select(Pack).ToArray() : [],
                            });
                        }
                        var mat = mr.material;
                        var ls = mr.transform.lossyScale;
                        // OutlineScale is the largest absolute axis scale, so a scale of (1, -2,
                        // 0.5) gives 2. Layer is 2 for always-on-top meshes even when they are
                        // see-through, 1 for an alpha below 0.999 and 0 for the rest.
                        s.Instances.Add(new Snap.MeshInstance
                        {
                            Mesh = index, Model = mr.transform.localToWorldMatrix, Color = Pack(mat.color), Unlit = mat.unlit,
                            Outline = mat.GetFloat("_Outline"),
                            OutlineColor = Pack(mat.HasProperty("_OutlineColor") ? mat.GetColor("_OutlineColor") : new Color(1f, 0.85f, 0.2f)),
                            OutlineScale = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z))),
                            Layer = (byte)(mr.alwaysOnTop ? 2 : mat.color.a < 0.999f ? 1 : 0),
                        });
                        break;
                    }
                    case SpriteRenderer sr when sr.sprite != null:
                    {
                        var size = sr.sprite.WorldSize;
                        var scale = sr.transform.lossyScale;
                        bool grows = growingBanner != null && sr.gameObject == growingBanner.gameObject;
                        if (grows) scale = Vector3.One; // the bare program grows it from 1 like the game
                        // Half extents from the centre along the sprite's axes: a sprite 2 wide at
                        // scale 3 gets a HalfRight of length 3. Billboards take the camera's axes
                        // instead of their own, so they face the view.
                        Vector3 right, up;
                        if (sr.billboard) { right = s.CameraRight * size.X / 2 * scale.X; up = s.CameraUp * size.Y / 2 * scale.Y; }
                        else { right = sr.transform.TransformDirection(Vector3.UnitX) * size.X / 2 * scale.X; up = sr.transform.TransformDirection(Vector3.UnitY) * size.Y / 2 * scale.Y; }
                        s.Sprites.Add(new Snap.SpriteQuad
                        {
                            Texture = TextureIndex(s, textures, sr.sprite.texture), Center = sr.transform.position, HalfRight = right, HalfUp = up,
                            Tint = Pack(sr.color * sr.material.color), OnTop = sr.alwaysOnTop, Grows = grows,
                        });
                        break;
                    }
                    case TextMesh tm when !string.IsNullOrEmpty(tm.text):
                    {
                        // The font size is used as it is, without scaling by distance; only the
                        // position is projected.
                        var p = cam.WorldToScreenPoint(tm.transform.position);
                        AddText(s, tm.text, tm.bold, tm.fontSize, p.X, h - p.Y, tm.color, shadow: true);
                        break;
                    }
                }
            }
        }
        foreach (var item in world.UI.DrawList)
        {
            var r = item.ScreenRect;
            // Flips the rectangle to its top edge: on a screen 720 high, a rectangle at y 100 with
            // height 50 starts at 570.
            float x = r.x, y = h - (r.y + r.height);
            switch (item.Graphic)
            {
                case Image img:
                {
                    // A filled image is drawn as a narrower quad from the left edge: 200 wide at
                    // 0.5 becomes 100. At zero nothing is added.
                    float fill = img.type == ImageType.Filled ? Math.Clamp(img.fillAmount, 0, 1) : 1f;
                    if (fill <= 0) break;
                    // A visible border never gets thinner than one pixel, however small the UI
                    // scale; without a width or with a transparent colour it is 0.
                    float bw = img.borderWidth > 0 && img.borderColor.a > 0 ? MathF.Max(1f, img.borderWidth * item.Scale) : 0;
                    if (img.sprite != null)
                    {
                        // Kind 2 is a textured quad; the corner radius is not used for it.
                        s.Quads.Add(new Snap.UiQuad { Kind = 2, X = x, Y = y, W = r.width * fill, H = r.height, Color = Pack(item.Tint), Texture = TextureIndex(s, textures, img.sprite.texture), BorderWidth = bw, BorderColor = Pack(img.borderColor) });
                        break;
                    }
                    // The radius is capped at half the shorter side. For 100 by 20 with a radius
                    // of 16 it becomes 10, which gives Kind 1, Roundness 1 and 6 segments; below
                    // half a pixel the quad is plain, Kind 0.
                    float radius = MathF.Min(img.cornerRadius * item.Scale, MathF.Min(r.width * fill, r.height) / 2);
                    s.Quads.Add(new Snap.UiQuad
                    {
                        Kind = (byte)(radius >= 0.5f ? 1 : 0), X = x, Y = y, W = r.width * fill, H = r.height, Color = Pack(item.Tint),
                        Roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.width * fill, r.height)), 0f, 1f),
                        Segments = Math.Clamp((int)(radius / 1.5f), 4, 24), BorderWidth = bw, BorderColor = Pack(img.borderColor), Texture = -1,
                    });
                    break;
                }
                case Text t when !string.IsNullOrEmpty(t.text):
                    // Passes the centre of the rectangle, as AddText spreads the lines evenly
                    // above and below the y it is given.
                    AddText(s, t.text, t.bold, t.fontSize * item.Scale, x + r.width / 2, y + r.height / 2, item.Tint, t.shadow);
                    break;
            }
        }
        // Label positions are taken without the flip used for the draw list, and a label has a
        // shadow only when it has no background.
        foreach (var l in world.Gui.Labels)
            if (!string.IsNullOrEmpty(l.Text) && l.FontSize > 0)
                AddText(s, l.Text, false, l.FontSize, l.Rect.x, l.Rect.y, l.Color, l.Background == null);
        return s;
    }

    /// <summary>
    /// Adds one run per line, blank ones included; text below one em or fully transparent adds
    /// nothing.
    /// </summary>
    private static void AddText(Snap s, string text, bool bold, float em, float x, float y, Color color, bool shadow)
    {
        if (em < 1 || color.a <= 0) return;
        float pixel = MathF.Max(1, em * PixelsPerEm);
        // Picks the smallest ladder size that is not below the wanted height, with 0.01 of slack
        // so that rounding does not push an exact match one size up. Above 152 the last size is
        // kept, while PixelSize still holds the wanted height.
        int i = 0;
        while (i < FontSizes.Length - 1 && FontSizes[i] < pixel - 0.01f) i++;
        var lines = text.Replace("\r", "").Split('\n');
        // Two lines of 20 pixels around y 100 get Y values of 80 and 100.
        for (int l = 0; l < lines.Length; l++)
            s.Texts.Add(new Snap.TextRun
            {
                Bold = bold, FontSize = FontSizes[i], PixelSize = pixel, X = MathF.Round(x), Y = MathF.Round(y + (l - lines.Length / 2f) * pixel),
                Color = Pack(color), Shadow = shadow, Text = lines[l].TrimEnd(),
            });
    }

    /// <summary>
    /// The index is the list's count before adding, so the map entry and the Add must stay
    /// together.
    /// </summary>
    private static int TextureIndex(Snap s, Dictionary<int, int> map, Texture2D t)
    {
        if (map.TryGetValue(t.Id, out int i)) return i;
        i = s.Textures.Count;
        map[t.Id] = i;
        s.Textures.Add(new Snap.TextureData { Width = t.width, Height = t.height, Pixels = (byte[])t.Pixels.Clone() });
        return i;
    }

    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return Snap.Pack(r, g, b, a);
    }
}
