using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// The two scene shaders: flat-ish lighting (one directional light plus ambient) and the
/// selection outline, an inverted hull pushed out in screen space so its width stays tidy.
/// </summary>
internal sealed unsafe class SceneShaders : IDisposable
{
    // The hull keeps the depth of the surface it came from and only the faces turned away from
    // the camera are kept, so it shows as a rim around the silhouette whatever the winding.
    public Shader Lit { get; }
    public Shader Outline { get; }
    public bool Ready { get; }

    private readonly int _lightDir, _ambient, _unlit;
    private readonly int _viewProj, _outlineWorld, _pixelRange, _viewport, _cameraPos;

    public SceneShaders()
    {
        Lit = RL.LoadShaderFromMemory(SceneShaderSource.LitVertex, SceneShaderSource.LitFragment);
        Outline = RL.LoadShaderFromMemory(SceneShaderSource.OutlineVertex, SceneShaderSource.OutlineFragment);
        Ready = RL.IsShaderValid(Lit) && Lit.Id != Rlgl.GetShaderIdDefault()
             && RL.IsShaderValid(Outline) && Outline.Id != Rlgl.GetShaderIdDefault();
        if (!Ready) Debug.LogError("The scene shaders did not compile; the 3D scene is drawn with raylib's default shader");
        _lightDir = RL.GetShaderLocation(Lit, "lightDir");
        _ambient = RL.GetShaderLocation(Lit, "ambient");
        _unlit = RL.GetShaderLocation(Lit, "unlit");
        _viewProj = RL.GetShaderLocation(Outline, "viewProj");
        _outlineWorld = RL.GetShaderLocation(Outline, "outlineWorld");
        _pixelRange = RL.GetShaderLocation(Outline, "pixelRange");
        _viewport = RL.GetShaderLocation(Outline, "viewport");
        _cameraPos = RL.GetShaderLocation(Outline, "cameraPos");
    }

    public void SetLight(Vector3 towardsLight, float ambient)
    {
        var d = Vector3.Normalize(towardsLight);
        RL.SetShaderValue(Lit, _lightDir, &d, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Lit, _ambient, &ambient, ShaderUniformDataType.Float);
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        RL.SetShaderValue(Lit, _unlit, &v, ShaderUniformDataType.Float);
    }

    /// <param name="viewProjGl">View × projection, already transposed for GL.</param>
    public void SetOutlineFrame(Matrix4x4 viewProjGl, Vector3 cameraPos, Vector2 viewport, Vector2 pixelRange)
    {
        RL.SetShaderValueMatrix(Outline, _viewProj, viewProjGl);
        RL.SetShaderValue(Outline, _cameraPos, &cameraPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Outline, _viewport, &viewport, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Outline, _pixelRange, &pixelRange, ShaderUniformDataType.Vec2);
    }

    public void SetOutlineWidth(float worldWidth) =>
        RL.SetShaderValue(Outline, _outlineWorld, &worldWidth, ShaderUniformDataType.Float);

    public void Dispose()
    {
        if (Lit.Id != 0 && Lit.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(Lit);
        if (Outline.Id != 0 && Outline.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(Outline);
    }
}
