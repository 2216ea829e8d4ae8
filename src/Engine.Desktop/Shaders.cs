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
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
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
            vec3 n = normalize(mat3(m) * (vertexNormal / max(s2, vec3(1e-8))));
            // diffuse light per vertex (software GL pays per pixel): it scales base and pattern colour alike,
            // so it rides in the vertex colour
            vec3 light = lit > 0.5 ? ambient + lightColor * max(dot(n, -lightDir), 0.0) : vec3(1.0);
            fragNormal = n;
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint * vec4(light, 1.0);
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
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform int pattern;
        uniform float patternScale;
        uniform vec3 patternColor;
        uniform vec3 emission;
        uniform vec4 screenTint;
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
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (pattern != 0)
            {
                // pattern in world space, nudged inside the surface so faces on cell borders do not flicker;
                // the plane is picked by the normal's largest part, which needs no unit length
                vec3 n = fragNormal;
                vec3 p = (fragPos - n * (0.01 * inversesqrt(dot(n, n)))) * patternScale;
                vec3 n2 = n * n;
                float quarter = 0.25 * (n2.x + n2.y + n2.z);
                vec2 q = n2.y > quarter ? p.xz : (n2.x > quarter ? p.zy : p.xy);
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
            vec3 c = base.rgb + emission;
            if (fogDensity > 0.0)
            {
                vec3 e = viewPos - fragPos;
                // exp(-density * distance), as a power of two
                float f = exp2(fogDensity * -1.4426950 * sqrt(dot(e, e)));
                c = mix(fogColor, c, clamp(f, 0.0, 1.0));
            }
            // a full-window flash of the UI, folded in here instead of blended over every pixel once more
            finalColor = vec4(mix(c, screenTint.rgb, screenTint.a), base.a);
        }
        """;

    /// <summary>
    /// The sky dome: the gradient is worked out per vertex on a finely divided sphere (the fill is the cost in
    /// software GL), and the dome sits just inside the far plane so it fills only what the opaque pass left open.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform float skyExponent;
        out vec3 skyColor;
        void main()
        {
            float h = normalize(vertexPosition).y;
            skyColor = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), skyExponent))
                : mix(skyHorizon, skyBottom, pow(clamp(-h * 4.0, 0.0, 1.0), skyExponent));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        uniform vec4 screenTint;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(skyColor, screenTint.rgb, screenTint.a), 1.0);
        }
        """;

    /// <summary>
    /// Untextured fill with raylib's attributes (vertex colour times the draw colour): 2-D panels and the particles,
    /// lines and trails. Without a tint set it is that product unchanged.
    /// </summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 screenTint;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            // under a full-window tint an alpha-blended colour is tinted and an added one weakened, which is
            // exactly what blending the tint over the result afterwards would give
            vec4 c = fragColor * colDiffuse;
            c.rgb = additive > 0.5 ? c.rgb * (1.0 - screenTint.a) : mix(c.rgb, screenTint.rgb, screenTint.a);
            finalColor = c;
        }
        """;

    /// <summary>Rings and slices of the sky dome: fine enough that the per-vertex gradient reads as smooth.</summary>
    public const int SkyRings = 24;
    public const int SkySlices = 32;
}
