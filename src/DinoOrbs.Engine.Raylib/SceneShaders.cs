using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// The two scene shaders: flat-ish lighting (one directional light plus ambient) and the
/// selection outline, an inverted hull pushed out in screen space so its width stays tidy.
/// </summary>
internal sealed unsafe class SceneShaders : IDisposable
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            float light = 1.0;
            if (unlit < 0.5)
            {
                float len = length(fragNormal);
                vec3 n = len > 1e-6 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
                light = ambient + (1.0 - ambient) * max(dot(n, lightDir), 0.0);
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    // The hull keeps the depth of the surface it came from and only the faces turned away from
    // the camera are kept, so it shows as a rim around the silhouette whatever the winding.
    private const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
        uniform float outlineWorld;
        uniform vec2 pixelRange;
        uniform vec2 viewport;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec3 sn = (matNormal * vec4(vertexTangent.xyz, 0.0)).xyz;
            float snl = length(sn);
            sn = snl > 1e-6 ? sn / snl : vec3(0.0);
            vec4 p = viewProj * wp;
            vec4 q = viewProj * vec4(wp.xyz + sn * outlineWorld, 1.0);
            if (p.w > 1e-5 && q.w > 1e-5)
            {
                vec2 halfSize = viewport * 0.5;
                vec2 d = (q.xy / q.w - p.xy / p.w) * halfSize;
                float len = length(d);
                if (len > 1e-4)
                {
                    float px = clamp(len, pixelRange.x, pixelRange.y);
                    p.xy += d / len * px / halfSize * p.w;
                }
            }
            gl_Position = p;
        }
        """;

    private const string OutlineFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec3 cameraPos;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (dot(worldNormal, cameraPos - worldPos) > 0.0) discard;
            finalColor = colDiffuse;
        }
        """;

    public Shader Lit { get; }
    public Shader Outline { get; }
    public bool Ready { get; }

    private readonly int _lightDir, _ambient, _unlit;
    private readonly int _viewProj, _outlineWorld, _pixelRange, _viewport, _cameraPos;

    public SceneShaders()
    {
        Lit = RL.LoadShaderFromMemory(LitVertex, LitFragment);
        Outline = RL.LoadShaderFromMemory(OutlineVertex, OutlineFragment);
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
