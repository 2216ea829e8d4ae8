namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// The game's GLSL. One lit shader draws every mesh, always instanced: per-instance colour rides in the unused
/// bottom row of each instance matrix (read, then reset before the matrix is used). Public so the bare-raylib
/// baseline benchmark draws with exactly the same program.
/// </summary>
public static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // inverse-transpose of rotation*scale without an inverse: divide by the squared axis scales
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            fragNormal = mat3(m) * (vertexNormal / max(s2, vec3(1e-8)));
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform int pattern;
        uniform float patternScale;
        uniform vec3 patternColor;
        uniform vec3 emission;
        uniform float lit;
        out vec4 finalColor;

        // value noise in the surface plane: four hashes a pixel (software GL pays for every one)
        float hash(vec2 p)
        {
            p = fract(p * vec2(0.3183099, 0.3678794) + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * (p.x + p.y));
        }

        float noise(vec2 x)
        {
            vec2 i = floor(x);
            vec2 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (pattern != 0)
            {
                // pattern in world space, nudged inside the surface so faces on cell borders do not flicker
                vec3 p = (fragPos - n * 0.01) * patternScale;
                vec2 q = abs(n.y) > 0.5 ? p.xz : (abs(n.x) > 0.5 ? p.zy : p.xy);
                float k = 0.0;
                if (pattern == 1) k = mod(floor(p.x) + floor(p.y) + floor(p.z), 2.0);
                else if (pattern == 2) k = step(0.5, fract(q.x + q.y));
                else if (pattern == 3) k = noise(q * 2.0);
                else if (pattern == 4)
                {
                    float row = floor(q.y * 2.0);
                    float x = q.x + 0.5 * mod(row, 2.0);
                    k = (fract(q.y * 2.0) < 0.1 || fract(x) < 0.05) ? 1.0 : 0.0;
                }
                base.rgb = mix(base.rgb, patternColor * fragColor.rgb, k);
            }
            vec3 c = base.rgb;
            if (lit > 0.5)
            {
                float diff = max(dot(n, -lightDir), 0.0);
                c = base.rgb * (ambient + lightColor * diff);
            }
            c += emission;
            if (fogDensity > 0.0)
            {
                float f = exp(-fogDensity * length(viewPos - fragPos));
                c = mix(fogColor, c, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>Plain non-instanced variant, used when instancing is unavailable (and for the sky dome).</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform float skyExponent;
        out vec4 finalColor;
        void main()
        {
            float h = normalize(dir).y;
            vec3 c = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), skyExponent))
                : mix(skyHorizon, skyBottom, pow(clamp(-h * 4.0, 0.0, 1.0), skyExponent));
            finalColor = vec4(c, 1.0);
        }
        """;
}
