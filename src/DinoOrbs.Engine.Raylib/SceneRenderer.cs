/*
 * Turns the world's visible components into raylib draw calls for one frame. Draw has Collect sort
 * the components into four reused lists, swaps rlgl's matrices for the camera's, and passes each
 * renderer through Guarded to DrawMesh or DrawSprite, so a failure costs one object and not the
 * frame. Its finally block leaves rlgl set up for 2D drawing again. DrawLabels reads the label
 * list that Draw left behind, so it has to come after Draw in the same frame. The caches and the
 * text painter are borrowed; only the shaders and the material are released here.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Draws the 3D scene through the engine camera's own matrices. Engine matrices are
/// row-vector (v × M) and GL wants column vectors, so each is transposed on the way in.
/// Order: opaque meshes (outline hull first), then see-through meshes and sprites from far to
/// near, then the ones that stay on top; floating text labels come last, in screen space.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Towards the light: from the upper front-left of the board.</summary>
    private static readonly Vector3 TowardsLight = new(-0.45f, 1f, -0.6f);
    /// <summary>
    /// The lit shader's floor: a face turned away from the light still keeps 0.45 of its colour.
    /// </summary>
    private const float Ambient = 0.45f;
    /// <summary>Outline width in world units per unit of "_Outline" and of mesh size.</summary>
    private const float OutlineFactor = 0.5f;
    private static readonly Color DefaultOutline = new(1f, 0.85f, 0.2f);

    /// <summary>
    /// Keeps the view depth worked out while collecting, so that sorting only compares numbers.
    /// </summary>
    private struct Entry
    {
        public Renderer Renderer;
        public float Depth;
    }

    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly SceneShaders _shaders;
    /// <summary>
    /// Shared by all meshes: DrawMesh sets the colour, and the shader if the scene shaders are
    /// ready, before each draw, so nothing may rely on what an earlier mesh left here.
    /// </summary>
    private Raylib_cs.Material _material;
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<Entry> _blended = new();
    private readonly List<Entry> _onTop = new();
    private readonly List<TextMesh> _labels = new();
    /// <summary>
    /// sortingOrder outranks distance; within one order the larger view depth goes first. Entries
    /// (order 0, depth 3), (0, 9) and (1, 20) are drawn as 9, 3, 20. List.Sort is not stable, so
    /// entries equal in both may come out either way round.
    /// </summary>
    private static readonly Comparison<Entry> BackToFront = (a, b) =>
        a.Renderer.sortingOrder != b.Renderer.sortingOrder
            ? a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder)
            : b.Depth.CompareTo(a.Depth);

    private Vector3 _camRight, _camUp;
    /// <summary>
    /// Passed to the caches with each lookup. RaylibPlatform evicts by the same counter, so it has
    /// to be the caller's frame number.
    /// </summary>
    private long _frame;

    public SceneRenderer(MeshCache meshes, TextureCache textures, TextPainter text)
    {
        _meshes = meshes;
        _textures = textures;
        _text = text;
        _shaders = new SceneShaders();
        _material = RL.LoadMaterialDefault();
        // If the shaders are not ready the material keeps raylib's default one, and meshes are
        // drawn without lighting or outline.
        if (_shaders.Ready) _material.Shader = _shaders.Lit;
    }

    public void Draw(World world, Camera cam, int width, int height, long frame)
    {
        _frame = frame;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        Collect(world, view);
        _camRight = cam.transform.right;
        _camUp = cam.transform.up;

        // rlgl applies the current matrices when a batch is sent, so anything still waiting must
        // go out before they change.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        try
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableBackfaceCulling(); // the handedness flip mirrors winding; draw both sides

            if (_shaders.Ready)
            {
                _shaders.SetLight(TowardsLight, Ambient);
                // Outline limits in pixels grow with the window: 2.5 to 8 at height 720, 3.75 to
                // 12 at 1080. At 360 the lower one would be 1.25 and is held at 2. The outer Max
                // keeps the upper limit from falling below the lower, which the shader's clamp
                // relies on.
                float unit = height / 720f;
                float minPx = MathF.Max(2f, 2.5f * unit);
                _shaders.SetOutlineFrame(Matrix4x4.Transpose(view * proj), cam.transform.position,
                    new Vector2(width, height), new Vector2(minPx, MathF.Max(minPx, 8f * unit)));
            }

            // Needs no sorting, as the depth test and depth writes settle what hides what.
            foreach (var mr in _opaque) Guarded(mr);

            if (_blended.Count > 0)
            {
                _blended.Sort(BackToFront);
                // See-through objects are still hidden by opaque ones but write no depth
                // themselves, so one cannot cut a hole in another drawn after it.
                Rlgl.DisableDepthMask();
                foreach (var e in _blended) Guarded(e.Renderer);
                Rlgl.EnableDepthMask();
            }

            if (_onTop.Count > 0)
            {
                _onTop.Sort(BackToFront);
                // Send waiting geometry while the scene's depth still applies to it.
                Rlgl.DrawRenderBatchActive();
                // On-top renderers ignore the scene's depth but still hide their own far sides.
                if (!GlDepth.TryClear()) Rlgl.DisableDepthTest();
                foreach (var e in _onTop) Guarded(e.Renderer);
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            // Needed when an exception skipped the flush above: leftovers must go out under the
            // scene's matrices, before the old ones return.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The floating labels of the last <see cref="Draw"/>, in screen space: drawn after the scene is smoothed, so they stay sharp.</summary>
    public void DrawLabels(Camera cam, int height)
    {
        foreach (var label in _labels)
        {
            var p = cam.WorldToScreenPoint(label.transform.position);
            // A point at or before the near plane has no usable screen position; without this,
            // labels behind the camera could show up in front.
            if (p.Z <= cam.nearClipPlane || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (label.fontSize <= 0) continue;
            try
            {
                // The camera measures Y upwards from the bottom, the text painter downwards from
                // the top: at height 720, Y 700 becomes 20.
                _text.DrawCentered(label.text, label.bold, label.fontSize, new Vector2(p.X, height - p.Y), label.color, shadow: true);
            }
            catch (Exception e) { RenderLog.Error($"Label '{label.gameObject.name}' could not be drawn: {e.Message}"); }
        }
    }

    /// <summary>
    /// Puts each component in at most one list. The mesh and sprite null checks here are what let
    /// DrawMesh and DrawSprite use those without checking again.
    /// </summary>
    private void Collect(World world, Matrix4x4 view)
    {
        _opaque.Clear();
        _blended.Clear();
        _onTop.Clear();
        _labels.Clear();
        var all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.enabled) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.mesh != null:
                    if (!mr.gameObject.activeInHierarchy) continue;
                    var mat = mr.material;
                    // On-top wins over transparency. Below 0.999 alpha a mesh counts as
                    // see-through, so 254/255 (about 0.996) already does; a mesh with no material
                    // counts as opaque.
                    if (mr.alwaysOnTop) _onTop.Add(new Entry { Renderer = mr, Depth = Depth(mr, view) });
                    else if (mat != null && mat.color.a < 0.999f) _blended.Add(new Entry { Renderer = mr, Depth = Depth(mr, view) });
                    else _opaque.Add(mr);
                    break;
                case SpriteRenderer sr when sr.sprite != null:
                    if (!sr.gameObject.activeInHierarchy) continue;
                    (sr.alwaysOnTop ? _onTop : _blended).Add(new Entry { Renderer = sr, Depth = Depth(sr, view) });
                    break;
                case TextMesh tm when !string.IsNullOrEmpty(tm.text):
                    if (tm.gameObject.activeInHierarchy) _labels.Add(tm);
                    break;
            }
        }
    }

    /// <summary>
    /// Measures the object's position only, not its nearest vertex, so large overlapping objects
    /// are ordered by their pivots.
    /// </summary>
    private static float Depth(Component c, Matrix4x4 view) => Vector3.Transform(c.transform.position, view).Z;

    private void Guarded(Renderer r)
    {
        try
        {
            if (r is MeshRenderer mr) DrawMesh(mr);
            else if (r is SpriteRenderer sr) DrawSprite(sr);
        }
        catch (Exception e)
        {
            RenderLog.Error($"'{r.gameObject.name}' could not be drawn: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Draws the outline hull first, if there is one, then the mesh itself over it with the same
    /// model matrix.
    /// </summary>
    private void DrawMesh(MeshRenderer mr)
    {
        var gm = _meshes.Get(mr.mesh!, _frame);
        if (!gm.HasGeometry) return;
        var mat = mr.material ?? new Material();
        var model = Matrix4x4.Transpose(mr.transform.localToWorldMatrix);

        float outline = mat.GetFloat("_Outline");
        if (outline > 0 && _shaders.Ready)
        {
            var s = mr.transform.lossyScale;
            // The largest axis stands for the whole scale, and Abs keeps mirrored objects from
            // getting a negative width: (-2, 1, 1) gives 2.
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var color = mat.HasProperty("_OutlineColor") ? mat.GetColor("_OutlineColor") : DefaultOutline;
            // For example, outline 0.1, mesh size 1 and scale 2 give 0.1 world units, which the
            // shader then holds within the pixel limits.
            _shaders.SetOutlineWidth(outline * gm.Size * scale * OutlineFactor);
            _material.Shader = _shaders.Outline;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlConvert.ToRl(color);
            RL.DrawMesh(gm.Mesh, _material, model);
        }

        if (_shaders.Ready)
        {
            _material.Shader = _shaders.Lit;
            // The uniform keeps its value between draws, so it is set for lit meshes too.
            _shaders.SetUnlit(mat.unlit);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlConvert.ToRl(mat.color);
        RL.DrawMesh(gm.Mesh, _material, model);
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var tex = _textures.Get(sprite.texture, _frame);
        if (tex.Id == 0) return;
        var size = sprite.WorldSize;
        float hw = size.X / 2, hh = size.Y / 2;
        Vector3 tl, bl, br, tr;
        // A billboard takes its corners from the camera's axes, so the object's own rotation has
        // no effect; only its position and X and Y scale count.
        if (sr.billboard)
        {
            var s = sr.transform.lossyScale;
            var c = sr.transform.position;
            var right = _camRight * hw * s.X;
            var up = _camUp * hh * s.Y;
            tl = c - right + up; bl = c - right - up; br = c + right - up; tr = c + right + up;
        }
        else
        {
            // Not transposed, unlike the matrices given to GL: Vector3.Transform already
            // multiplies row vectors. The corners come out in world space.
            var m = sr.transform.localToWorldMatrix;
            tl = Vector3.Transform(new Vector3(-hw, hh, 0), m);
            bl = Vector3.Transform(new Vector3(-hw, -hh, 0), m);
            br = Vector3.Transform(new Vector3(hw, -hh, 0), m);
            tr = Vector3.Transform(new Vector3(hw, hh, 0), m);
        }
        var tint = sr.material != null ? sr.color * sr.material.color : sr.color;
        var (r, g, b, a) = tint.ToBytes();
        // Fully transparent after conversion to bytes, so there is nothing to draw.
        if (a == 0) return;

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, 1);
        // Texture rows run top first, so v = 0 is the sprite's top edge.
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive(); // the depth-mask state must apply to this quad
    }

    public void Dispose()
    {
        _shaders.Dispose();
        // UnloadMaterial also unloads a shader that is not raylib's default. Putting the default
        // back keeps it from releasing one that _shaders has already disposed of.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        RL.UnloadMaterial(_material);
    }
}
