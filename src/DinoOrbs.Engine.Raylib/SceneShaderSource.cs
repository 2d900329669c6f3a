namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// The GLSL of the scene shaders and the edge-smoothing pass, in one place: the backend and the bench's bare program both
/// compile this file, so "the same frame" cannot drift apart.
/// </summary>
public static class SceneShaderSource
{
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
    /// Edge smoothing after the scene is drawn: where the four corners around a pixel differ
    /// enough in brightness, blend along the edge they describe. Flat areas leave after five
    /// fetches, so a software renderer pays for the edges only.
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
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = dot(m, toLuma);
            // Half a texel out, so each corner fetch averages four pixels.
            float nw = dot(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb, toLuma);
            float ne = dot(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb, toLuma);
            float sw = dot(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb, toLuma);
            float se = dot(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb, toLuma);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.05, hi * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, toLuma);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
