using DinoOrbs.Engine.Raylib;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Bench.Bare;

/// <summary>Uploads the snapshot's meshes, textures and fonts with plain raylib calls and draws them each frame.</summary>
public sealed unsafe class BareScene : IDisposable
{
    private readonly SceneSnapshot _s;
    private readonly Mesh[] _meshes;
    private readonly float[] _sizes;
    private readonly Texture2D[] _textures;
    private readonly Dictionary<(bool, int), Font> _fonts = new();
    private readonly byte[][] _texts;
    private readonly SceneSnapshot.MeshInstance[] _ordered;
    private readonly Shader _lit, _outline;
    private Material _material;
    private readonly int _lightDir, _ambient, _unlit, _viewProj, _outlineWorld, _pixelRange, _viewport, _cameraPos;
    private float _bannerScale = 1f;
    // The game's way on a software renderer: the scene into a texture, smoothed on its way to the window.
    private readonly Shader _fxaa;
    private readonly int _texel;
    private readonly RenderTexture2D _scene;

    public BareScene(SceneSnapshot s)
    {
        _s = s;
        _meshes = new Mesh[s.Meshes.Count];
        _sizes = new float[s.Meshes.Count];
        for (int i = 0; i < _meshes.Length; i++) _meshes[i] = Upload(s.Meshes[i], out _sizes[i]);
        _textures = s.Textures.Select(Upload).ToArray();
        _ordered = s.Instances.OrderBy(x => x.Layer).ToArray();
        _texts = s.Texts.Select(t => System.Text.Encoding.UTF8.GetBytes(t.Text + "\0")).ToArray();
        LoadFonts();
        _lit = RL.LoadShaderFromMemory(SceneShaderSource.LitVertex, SceneShaderSource.LitFragment);
        _outline = RL.LoadShaderFromMemory(SceneShaderSource.OutlineVertex, SceneShaderSource.OutlineFragment);
        _lightDir = RL.GetShaderLocation(_lit, "lightDir");
        _ambient = RL.GetShaderLocation(_lit, "ambient");
        _unlit = RL.GetShaderLocation(_lit, "unlit");
        _viewProj = RL.GetShaderLocation(_outline, "viewProj");
        _outlineWorld = RL.GetShaderLocation(_outline, "outlineWorld");
        _pixelRange = RL.GetShaderLocation(_outline, "pixelRange");
        _viewport = RL.GetShaderLocation(_outline, "viewport");
        _cameraPos = RL.GetShaderLocation(_outline, "cameraPos");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _lit;
        _fxaa = RL.LoadShaderFromMemory(null, SceneShaderSource.FxaaFragment);
        _texel = RL.GetShaderLocation(_fxaa, "texel");
        _scene = RL.LoadRenderTexture(s.Width, s.Height);
        RL.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Expands the indexed triangles so that each corner has its own vertex. A corner can then
    /// carry its face's normal for flat shading, while the tangent slot carries the smoothed
    /// direction for the outline.
    /// </summary>
    private static Mesh Upload(SceneSnapshot.MeshData d, out float size)
    {
        var v = d.Vertices;
        var tris = d.Triangles;
        // Outline hull direction: the averaged normal of every vertex at the same place.
        var smooth = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var n = Face(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            // Keyed by exact position, so vertices split for colour still share a direction. Face
            // returns unit vectors, so each triangle counts the same whatever its area: (0,1,0)
            // and (1,0,0) sum to (1,1,0), normalized below to about (0.707,0.707,0).
            for (int k = 0; k < 3; k++) smooth[v[tris[i + k]]] = smooth.TryGetValue(v[tris[i + k]], out var s) ? s + n : n;
        }
        // Integer division drops an incomplete last triangle: 8 indices give 6 vertices. This
        // matches the bound of the loop above.
        int count = tris.Length / 3 * 3;
        var m = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocTangents(); m.AllocTexCoords();
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i += 3)
        {
            var n = Face(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            for (int k = 0; k < 3; k++)
            {
                int o = i + k, vi = tris[o];
                var p = v[vi];
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                m.Vertices[o * 3] = p.X; m.Vertices[o * 3 + 1] = p.Y; m.Vertices[o * 3 + 2] = p.Z;
                m.Normals[o * 3] = n.X; m.Normals[o * 3 + 1] = n.Y; m.Normals[o * 3 + 2] = n.Z;
                var sn = Vector3.Normalize(smooth[p]);
                m.Tangents[o * 4] = sn.X; m.Tangents[o * 4 + 1] = sn.Y; m.Tangents[o * 4 + 2] = sn.Z; m.Tangents[o * 4 + 3] = 0;
                // A vertex without a colour entry becomes opaque white. Colours are packed with
                // red in the lowest byte and alpha in the highest, so 0xFF0000FF is opaque red.
                uint c = d.Colors.Length > vi ? d.Colors[vi] : 0xFFFFFFFF;
                m.Colors[o * 4] = (byte)c; m.Colors[o * 4 + 1] = (byte)(c >> 8); m.Colors[o * 4 + 2] = (byte)(c >> 16); m.Colors[o * 4 + 3] = (byte)(c >> 24);
            }
        }
        RL.UploadMesh(ref m, false);
        // An empty mesh gets 0, because min and max would still hold their extreme starting
        // values. A unit cube gives about 1.732.
        size = count > 0 ? Vector3.Distance(min, max) : 0;
        return m;
    }

    /// <summary>
    /// Unit normal from the cross product of two edges. A triangle with almost no area gets
    /// straight up instead, since normalizing a zero vector would give NaN.
    /// </summary>
    private static Vector3 Face(Vector3 a, Vector3 b, Vector3 c)
    {
        var f = Vector3.Cross(b - a, c - a);
        return f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
    }

    private static Texture2D Upload(SceneSnapshot.TextureData t)
    {
        // The pixels stay pinned only while raylib uploads them. The image borrows the managed
        // array, so it must not be passed to UnloadImage.
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            // The mipmaps must exist before the filter is set, because raylib falls back to
            // bilinear when a texture has a single level.
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private void LoadFonts()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var regular = File.ReadAllBytes(Path.Combine(dir, "DejaVuSans.ttf"));
        var bold = File.ReadAllBytes(Path.Combine(dir, "DejaVuSans-Bold.ttf"));
        // The second argument is a count, so the range is 0x20 to 0x7E. Adding every rune the
        // texts use puts their characters in the glyph atlas too.
        var codepoints = Enumerable.Range(0x20, 0x5F).Concat(_s.Texts.SelectMany(t => EnumerateRunes(t.Text))).Distinct().ToArray();
        foreach (var t in _s.Texts)
        {
            // One font per weight and size, rasterized at that size. DrawUi looks fonts up by the
            // same pair from the same list, so its lookup finds an entry.
            var key = (t.Bold, t.FontSize);
            if (_fonts.ContainsKey(key)) continue;
            var font = RL.LoadFontFromMemory(".ttf", t.Bold ? bold : regular, t.FontSize, codepoints, codepoints.Length);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[key] = font;
        }
    }

    private static IEnumerable<int> EnumerateRunes(string s)
    {
        foreach (var r in s.EnumerateRunes()) yield return r.Value;
    }

    private static Color Rl(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public void Frame()
    {
        _ = RL.GetMousePosition();
        _ = RL.IsMouseButtonPressed(MouseButton.Left);
        RL.BeginDrawing();
        RL.ClearBackground(Rl(_s.Background));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_scene.Id);
        RL.ClearBackground(Rl(_s.Background));
        Draw3D();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        var texel = new Vector2(1f / _s.Width, 1f / _s.Height);
        RL.SetShaderValue(_fxaa, _texel, &texel, ShaderUniformDataType.Vec2);
        RL.BeginShaderMode(_fxaa);
        RL.DrawTextureRec(_scene.Texture, new Rectangle(0, 0, _s.Width, -_s.Height), Vector2.Zero, Color.White);
        RL.EndShaderMode();
        DrawUi();
        RL.EndDrawing();
        _bannerScale *= 1.01f;
        if (_bannerScale > 2f) _bannerScale = 1f;
    }

    private void Draw3D()
    {
        // Batched vertices are drawn with the matrices in force at the flush, so anything pending
        // must go out before these are replaced.
        Rlgl.DrawRenderBatchActive();
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transpose on each matrix passed over.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_s.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_s.View));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var light = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));
        float ambient = 0.45f;
        RL.SetShaderValue(_lit, _lightDir, &light, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_lit, _ambient, &ambient, ShaderUniformDataType.Float);
        RL.SetShaderValueMatrix(_outline, _viewProj, Matrix4x4.Transpose(_s.View * _s.Projection));
        var cam = _s.CameraPosition;
        var viewport = new Vector2(_s.Width, _s.Height);
        var range = new Vector2(2.5f, 8f);
        RL.SetShaderValue(_outline, _cameraPos, &cam, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_outline, _viewport, &viewport, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_outline, _pixelRange, &range, ShaderUniformDataType.Vec2);
        // Neither 0 nor 1, so the first instance sets the uniform; after that it is sent only when
        // the value changes.
        float unlit = -1;
        byte layer = 0;
        foreach (var inst in _ordered)
        {
            if (inst.Layer != layer)
            {
                // Layer 1 still tests depth but stops writing it, so its meshes don't hide one
                // another. Later layers ignore depth and cover what is already drawn.
                if (inst.Layer == 1) Rlgl.DisableDepthMask();
                else { Rlgl.EnableDepthMask(); Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
                layer = inst.Layer;
            }
            var model = Matrix4x4.Transpose(inst.Model);
            if (inst.Outline > 0)
            {
                // Scales with the mesh: an Outline of 0.04 on a mesh of size 2 with OutlineScale 1
                // gives 0.04.
                float width = inst.Outline * _sizes[inst.Mesh] * inst.OutlineScale * 0.5f;
                RL.SetShaderValue(_outline, _outlineWorld, &width, ShaderUniformDataType.Float);
                _material.Shader = _outline;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(inst.OutlineColor);
                RL.DrawMesh(_meshes[inst.Mesh], _material, model);
                // The body is drawn next with the same material, so the lit shader must be back by
                // then; its colour is replaced below as well.
                _material.Shader = _lit;
            }
            float u = inst.Unlit ? 1 : 0;
            if (u != unlit) { RL.SetShaderValue(_lit, _unlit, &u, ShaderUniformDataType.Float); unlit = u; }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(inst.Color);
            RL.DrawMesh(_meshes[inst.Mesh], _material, model);
        }
        Rlgl.DisableDepthMask();
        foreach (var sp in _s.Sprites)
        {
            // The flush draws earlier sprites under the old depth state. The test then stays off
            // for the rest of the loop, so the order of the list matters.
            if (sp.OnTop) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            float k = sp.Grows ? _bannerScale : 1f;
            var r = sp.HalfRight * k; var up = sp.HalfUp * k; var c = sp.Center;
            var tint = Rl(sp.Tint);
            Rlgl.SetTexture(_textures[sp.Texture].Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.Normal3f(0, 0, 1);
            // Corners run counter-clockwise from the top left, and the texture coordinates below
            // follow the same order with V growing downwards.
            var tl = c - r + up; var bl = c - r - up; var br = c + r - up; var tr = c + r + up;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Sprites are still in the batch here and need the 3D matrices and the current depth
        // state, so flush before restoring either.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Back to raylib's 2D screen space for the UI.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, _s.Width, _s.Height, 0, 0, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private void DrawUi()
    {
        foreach (var q in _s.Quads)
        {
            var rect = new Rectangle(q.X, q.Y, q.W, q.H);
            var color = Rl(q.Color);
            switch (q.Kind)
            {
                case 0: RL.DrawRectangleRec(rect, color); break;
                case 1: RL.DrawRectangleRounded(rect, q.Roundness, q.Segments, color); break;
                // Any kind other than 0 or 1 is a whole texture stretched over the rectangle and
                // tinted.
                default:
                    var t = _textures[q.Texture];
                    RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0, color);
                    break;
            }
            if (q.BorderWidth > 0)
            {
                if (q.Kind == 1) RL.DrawRectangleRoundedLinesEx(rect, q.Roundness, q.Segments, q.BorderWidth, Rl(q.BorderColor));
                else RL.DrawRectangleLinesEx(rect, q.BorderWidth, Rl(q.BorderColor));
            }
        }
        for (int i = 0; i < _texts.Length; i++)
        {
            var t = _s.Texts[i];
            var font = _fonts[(t.Bold, t.FontSize)];
            fixed (byte* p = _texts[i])
            {
                // The shadow goes first, one pixel right and down, so that the text covers it.
                if (t.Shadow) RL.DrawTextEx(font, (sbyte*)p, new Vector2(t.X + 1, t.Y + 1), t.PixelSize, 0, new Color(0, 0, 0, 150));
                RL.DrawTextEx(font, (sbyte*)p, new Vector2(t.X, t.Y), t.PixelSize, 0, Rl(t.Color));
            }
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes) RL.UnloadMesh(m);
        foreach (var t in _textures) RL.UnloadTexture(t);
        foreach (var f in _fonts.Values) RL.UnloadFont(f);
        RL.UnloadShader(_lit);
        RL.UnloadShader(_outline);
        RL.UnloadShader(_fxaa);
        RL.UnloadRenderTexture(_scene);
    }
}
