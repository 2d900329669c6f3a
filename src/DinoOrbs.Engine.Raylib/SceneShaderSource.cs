/*
 * Holds the GLSL text for lit meshes, their outline hulls and the full-window smoothing pass. Each
 * vertex shader pairs with the fragment shader of the same prefix, and their in and out names must
 * match. raylib finds names such as vertexPosition, mvp, matModel, matNormal, colDiffuse and
 * texture0 by spelling, so renaming one breaks the link; the remaining uniforms have to be set by
 * the calling code. The smoothing pass leaves a pixel alone when the contrast around it is low:
 * with a brightest value of 0.8, a difference under 0.1 is skipped.
 */
namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// The GLSL of the scene shaders and the edge-smoothing pass, in one place: the backend and the bench's bare program both
/// compile this file, so "the same frame" cannot drift apart.
/// </summary>
public static class SceneShaderSource
{
    /// <summary>
    /// The normal is transformed with w = 0, so that translation cannot affect it, and goes on
    /// without being normalised: interpolation between vertices changes its length anyway, and the
    /// fragment shader corrects that.
    /// </summary>
    public const string LitVertex = """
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

    /// <summary>
    /// A normal too short to normalise is replaced by straight up, which avoids a division by zero.
    /// Light runs from ambient upwards: with ambient 0.45 and a dot product of 0.5 it is 0.45 +
    /// 0.55 * 0.5 = 0.725. Only the colour is scaled; alpha passes through for blending.
    /// </summary>
    public const string LitFragment = """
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

    /// <summary>
    /// Projects each vertex twice, in place and pushed along the tangent attribute, and turns the
    /// gap into pixels so the width can be clamped. With a 1280 wide viewport, a sideways gap of
    /// 0.001 is 0.64 pixels and is raised to a lower limit of 2.5. Multiplying by p.w cancels the
    /// perspective division that follows. Vertices behind the camera, or whose push hardly shows on
    /// screen, stay put; depth is never altered.
    /// </summary>
    public const string OutlineVertex = """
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

    /// <summary>
    /// Drops the parts whose normal faces the camera, so the hull does not cover the mesh and only
    /// its far side remains as a rim. This goes by normals and not winding, so it works with
    /// backface culling turned off. Only the sign of the dot product matters, hence no normalising.
    /// </summary>
    public const string OutlineFragment = """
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
    /// <summary>
    /// Edge smoothing after the scene is drawn, cheap enough for a software renderer: where a
    /// pixel's four neighbours differ enough in brightness, two fetches along the edge (across the
    /// brightness gradient, stretched the flatter the edge runs) blend the stairs into a ramp.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            // The window's border pixels take their own value for the missing neighbour.
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = dot(m, toLuma);
            float n = dot(texelFetch(texture0, ivec2(p.x, min(p.y + 1, last.y)), 0).rgb, toLuma);
            float s = dot(texelFetch(texture0, ivec2(p.x, max(p.y - 1, 0)), 0).rgb, toLuma);
            float e = dot(texelFetch(texture0, ivec2(min(p.x + 1, last.x), p.y), 0).rgb, toLuma);
            float w = dot(texelFetch(texture0, ivec2(max(p.x - 1, 0), p.y), 0).rgb, toLuma);
            float lo = min(lm, min(min(n, s), min(e, w)));
            float hi = max(lm, max(max(n, s), max(e, w)));
            if (hi - lo < max(0.05, hi * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            // Blur along the edge: across the brightness gradient, stretched the flatter the edge runs.
            vec2 dir = vec2(s - n, e - w);
            float shortest = min(abs(dir.x), abs(dir.y)) + max((n + s + e + w) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / shortest, vec2(-4.0), vec2(4.0)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            finalColor = vec4(0.5 * (texture(texture0, uv - dir * 0.25).rgb + texture(texture0, uv + dir * 0.25).rgb), 1.0);
        }
        """;
}
