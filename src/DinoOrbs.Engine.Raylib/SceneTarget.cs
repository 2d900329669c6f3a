using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Where the 3D scene is drawn so its edges come out smooth while the window itself has a single
/// sample (a multisampled window makes every UI pixel and every frame dearer). A graphics card
/// draws into a 4× multisampled framebuffer that is resolved into the window; a software
/// renderer draws into a plain texture that a post pass smooths on its way to the window.
/// When a way cannot be set up, the next cheaper one is taken and the reason logged once.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private const int WantedSamples = 4;

    private readonly string _renderer;
    private readonly bool _software;
    private bool _msaaBroken, _fxaaBroken;

    private uint _msFbo, _msColor, _msDepth;
    private int _msW, _msH;

    private RenderTexture2D _plain;
    private int _plainW, _plainH;
    private Shader _fxaa;
    private int _texelLoc = -1;
    private bool _shaderTried;

    private AntiAliasing _bound = AntiAliasing.Off;
    private AntiAliasing _logged = (AntiAliasing)(-1);

    public SceneTarget()
    {
        _renderer = Gl.RendererName();
        _software = Gl.IsSoftwareRenderer(_renderer);
    }

    /// <summary>What the last frame used (never Auto).</summary>
    public AntiAliasing InUse { get; private set; } = AntiAliasing.Off;

    public string RendererName => _renderer;

    /// <summary>The way <paramref name="asked"/> comes to on this driver, before anything fails.</summary>
    public static AntiAliasing Choose(AntiAliasing asked, bool softwareRenderer) => asked switch
    {
        AntiAliasing.Auto => softwareRenderer ? AntiAliasing.Fxaa : AntiAliasing.Msaa,
        AntiAliasing.Msaa or AntiAliasing.Fxaa => asked,
        _ => AntiAliasing.Off,
    };

    /// <summary>Points drawing at the scene's target; the caller clears it and draws the scene, then calls <see cref="End"/>.</summary>
    public void Begin(AntiAliasing asked, int width, int height)
    {
        var mode = Choose(asked, _software);
        if (mode == AntiAliasing.Msaa && (_msaaBroken || !EnsureMultisampled(width, height))) mode = AntiAliasing.Fxaa;
        if (mode == AntiAliasing.Fxaa && (_fxaaBroken || !EnsurePlain(width, height))) mode = AntiAliasing.Off;
        InUse = mode;
        if (mode != _logged)
        {
            _logged = mode;
            Debug.Log($"Anti-aliasing: {Describe(mode)} (asked {asked}; renderer \"{_renderer}\")");
        }
        Rlgl.DrawRenderBatchActive();
        _bound = mode;
        if (mode == AntiAliasing.Msaa) Gl.BindFramebuffer(Gl.Framebuffer, _msFbo);
        else if (mode == AntiAliasing.Fxaa) Rlgl.EnableFramebuffer(_plain.Id);
    }

    /// <summary>Brings the drawn scene into the window; what is drawn after it stays sharp.</summary>
    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var bound = _bound;
        _bound = AntiAliasing.Off;
        if (bound == AntiAliasing.Msaa)
        {
            Gl.BindFramebuffer(Gl.ReadFramebuffer, _msFbo);
            Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
            Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, Gl.ColorBufferBit, Gl.Nearest);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
        }
        else if (bound == AntiAliasing.Fxaa)
        {
            Rlgl.DisableFramebuffer();
            var texel = new Vector2(1f / width, 1f / height);
            RL.SetShaderValue(_fxaa, _texelLoc, &texel, ShaderUniformDataType.Vec2);
            RL.BeginShaderMode(_fxaa);
            // Opaque over the whole window: no blending, so the window's old pixels are never read.
            Rlgl.DisableColorBlend();
            // Render textures are stored bottom row first.
            RL.DrawTextureRec(_plain.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            RL.EndShaderMode();
        }
    }

    private static string Describe(AntiAliasing mode) => mode switch
    {
        AntiAliasing.Msaa => $"{WantedSamples}× multisampled scene",
        AntiAliasing.Fxaa => "post pass over the scene",
        _ => "off",
    };

    private bool EnsureMultisampled(int w, int h)
    {
        if (_msFbo != 0 && _msW == w && _msH == h) return true;
        FreeMultisampled();
        if (!Gl.HasMultisampleFramebuffers) return Broken(ref _msaaBroken, "the GL driver lacks multisampled framebuffers");
        int max = 0;
        if (Gl.GetIntegerv != null) Gl.GetIntegerv(Gl.MaxSamples, &max);
        int samples = Math.Min(WantedSamples, max);
        if (samples < 2) return Broken(ref _msaaBroken, $"the GL driver offers {max} samples");
        uint fbo, color, depth;
        Gl.GenFramebuffers(1, &fbo);
        Gl.GenRenderbuffers(1, &color);
        Gl.GenRenderbuffers(1, &depth);
        _msFbo = fbo; _msColor = color; _msDepth = depth; _msW = w; _msH = h;
        Gl.BindRenderbuffer(Gl.RenderbufferTarget, color);
        Gl.RenderbufferStorageMultisample(Gl.RenderbufferTarget, samples, Gl.Rgba8, w, h);
        Gl.BindRenderbuffer(Gl.RenderbufferTarget, depth);
        Gl.RenderbufferStorageMultisample(Gl.RenderbufferTarget, samples, Gl.DepthComponent24, w, h);
        Gl.BindRenderbuffer(Gl.RenderbufferTarget, 0);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.ColorAttachment0, Gl.RenderbufferTarget, color);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.RenderbufferTarget, depth);
        uint status = Gl.CheckFramebufferStatus(Gl.Framebuffer);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        if (status == Gl.FramebufferComplete) return true;
        FreeMultisampled();
        return Broken(ref _msaaBroken, $"the multisampled framebuffer is incomplete (0x{status:X})");
    }

    private bool EnsurePlain(int w, int h)
    {
        if (!_shaderTried)
        {
            _shaderTried = true;
            _fxaa = RL.LoadShaderFromMemory(null, SceneShaderSource.FxaaFragment);
            if (!RL.IsShaderValid(_fxaa) || _fxaa.Id == Rlgl.GetShaderIdDefault())
                return Broken(ref _fxaaBroken, "the post pass's shader did not compile");
            _texelLoc = RL.GetShaderLocation(_fxaa, "texel");
        }
        if (_plain.Id != 0 && _plainW == w && _plainH == h) return true;
        FreePlain();
        _plain = RL.LoadRenderTexture(w, h);
        _plainW = w; _plainH = h;
        if (!RL.IsRenderTextureValid(_plain))
        {
            FreePlain();
            return Broken(ref _fxaaBroken, "no framebuffer for the scene could be made");
        }
        RL.SetTextureFilter(_plain.Texture, TextureFilter.Bilinear);
        return true;
    }

    private static bool Broken(ref bool flag, string why)
    {
        flag = true;
        Debug.LogWarning($"Anti-aliasing falls back to a cheaper way: {why}");
        return false;
    }

    private void FreeMultisampled()
    {
        if (_msFbo != 0 && Gl.DeleteFramebuffers != null) { uint f = _msFbo; Gl.DeleteFramebuffers(1, &f); }
        if (Gl.DeleteRenderbuffers != null)
        {
            if (_msColor != 0) { uint c = _msColor; Gl.DeleteRenderbuffers(1, &c); }
            if (_msDepth != 0) { uint d = _msDepth; Gl.DeleteRenderbuffers(1, &d); }
        }
        _msFbo = _msColor = _msDepth = 0;
    }

    private void FreePlain()
    {
        if (_plain.Id != 0) RL.UnloadRenderTexture(_plain);
        _plain = default;
    }

    public void Dispose()
    {
        FreeMultisampled();
        FreePlain();
        if (_fxaa.Id != 0 && _fxaa.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(_fxaa);
        _fxaa = default;
    }
}
