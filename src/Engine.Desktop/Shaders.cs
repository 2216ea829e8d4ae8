namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Which pieces of the lit program a material needs: a texture fetch, which surface pattern, and whether its fog is
/// worked out per vertex (<see cref="Material.fogPerVertex"/>). Each is compiled once as a program of its own.
/// </summary>
public readonly record struct LitVariant(bool textured, SurfacePattern pattern, bool vertexFog = false)
{
    /// <summary>Twenty programs: untextured and textured, each plain or with one of the four patterns, fogged per pixel or per vertex.</summary>
    public const int Count = 20;

    /// <summary>The first ten, fogged per pixel: every material can be drawn by one of them.</summary>
    public const int PixelFogCount = 10;

    /// <summary>The variant that draws <paramref name="m"/> (an unknown pattern draws plain, as it always did).</summary>
    public static LitVariant For(Material m) =>
        new(m.mainTexture != null, m.pattern is >= SurfacePattern.Checker and <= SurfacePattern.Bricks ? m.pattern : SurfacePattern.None, m.fogPerVertex);

    public int Index => (vertexFog ? PixelFogCount : 0) + (textured ? 5 : 0) + (int)pattern;

    public static LitVariant FromIndex(int i) => new(i % PixelFogCount >= 5, (SurfacePattern)(i % 5), i >= PixelFogCount);

    /// <summary>The same variant fogged per pixel.</summary>
    public LitVariant PixelFogged => this with { vertexFog = false };
}

/// <summary>
/// The game's GLSL. One lit program, in a variant per kind of material, draws every mesh, always instanced:
/// per-instance colour rides in the unused bottom row of each instance matrix (read, then reset before the
/// matrix is used). Public so the bare-raylib baseline benchmark draws with exactly the same programs.
/// </summary>
public static class Shaders
{
    /// <summary>The lit program with every piece in: a texture and any pattern (the variant of a textured, patterned material).</summary>
    public static string LitVertex => LitVertexFor(new LitVariant(true, SurfacePattern.Checker));

    /// <inheritdoc cref="LitVertex"/>
    public static string LitFragment => LitFragmentFor(new LitVariant(true, SurfacePattern.Checker));

    /// <summary>
    /// The lit vertex program of one variant: the texture coordinates go through only when a texture is read, the
    /// normal only when a pattern needs it (software GL interpolates every output for every pixel).
    /// </summary>
    public static string LitVertexFor(LitVariant v) => "#version 330\n" + Defines(v) + """
        in vec3 vertexPosition;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        #if defined(PATTERN) || !defined(VERTEX_FOG)
        out vec3 fragPos;
        #endif
        #ifdef VERTEX_FOG
        uniform float fogDensity;
        uniform vec3 viewPos;
        out float fragFog;
        #endif
        #ifdef PATTERN
        out vec3 fragNormal;
        #endif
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
        #ifdef PATTERN
            fragNormal = n;
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #if defined(PATTERN) || !defined(VERTEX_FOG)
            fragPos = world.xyz;
        #endif
        #ifdef VERTEX_FOG
            // exp(-density * distance), as a power of two, at the corners: a small piece's fog cannot change
            // visibly across it, and no pixel pays the square root and the power
            vec3 e = viewPos - world.xyz;
            fragFog = clamp(exp2(fogDensity * -1.4426950 * sqrt(dot(e, e))), 0.0, 1.0);
        #endif
            fragColor = vertexColor * tint * vec4(light, 1.0);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit fragment program of one variant: a plain material reads no texture (its colour is the material's
    /// times the vertex colour, exactly what a fetch of the white default texture gave), and a patterned one works
    /// out its own pattern only, so no pixel pays for a branch between patterns or for a noise it does not show.
    /// </summary>
    public static string LitFragmentFor(LitVariant v) => "#version 330\n" + Defines(v) + """
        #if defined(PATTERN) || !defined(VERTEX_FOG)
        in vec3 fragPos;
        #endif
        #ifdef VERTEX_FOG
        in float fragFog;
        #endif
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef PATTERN
        in vec3 fragNormal;
        uniform float patternScale;
        uniform vec3 patternColor;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifndef VERTEX_FOG
        uniform vec3 viewPos;
        #endif
        uniform vec3 emission;
        uniform vec4 screenTint;
        out vec4 finalColor;

        #ifdef PATTERN_NOISE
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
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef PATTERN
            // pattern in world space, nudged inside the surface so faces on cell borders do not flicker;
            // the plane is picked by the normal's largest part, which needs no unit length
            vec3 n = fragNormal;
            vec3 p = (fragPos - n * (0.01 * inversesqrt(dot(n, n)))) * patternScale;
            vec3 n2 = n * n;
            float quarter = 0.25 * (n2.x + n2.y + n2.z);
            vec2 q = n2.y > quarter ? p.xz : (n2.x > quarter ? p.zy : p.xy);
            float k = 0.0;
        #if defined(PATTERN_CHECKER)
            k = mod(floor(p.x) + floor(p.y) + floor(p.z), 2.0);
        #elif defined(PATTERN_STRIPES)
            k = step(0.5, fract(q.x + q.y));
        #elif defined(PATTERN_NOISE)
            k = noise(q * 2.0);
        #else
            float row = floor(q.y * 2.0);
            float x = q.x + 0.5 * mod(row, 2.0);
            k = (fract(q.y * 2.0) < 0.1 || fract(x) < 0.05) ? 1.0 : 0.0;
        #endif
            base.rgb = mix(base.rgb, patternColor * fragColor.rgb, k);
        #endif
            vec3 c = base.rgb + emission;
            if (fogDensity > 0.0)
            {
        #ifdef VERTEX_FOG
                c = mix(fogColor, c, fragFog);
        #else
                vec3 e = viewPos - fragPos;
                // exp(-density * distance), as a power of two
                float f = exp2(fogDensity * -1.4426950 * sqrt(dot(e, e)));
                c = mix(fogColor, c, clamp(f, 0.0, 1.0));
        #endif
            }
            // a full-window flash of the UI, folded in here instead of blended over every pixel once more
            finalColor = vec4(mix(c, screenTint.rgb, screenTint.a), base.a);
        }
        """;

    private static string Defines(LitVariant v) =>
        (v.textured ? "#define TEXTURED\n" : "") + (v.vertexFog ? "#define VERTEX_FOG\n" : "") + v.pattern switch
        {
            SurfacePattern.Checker => "#define PATTERN\n#define PATTERN_CHECKER\n",
            SurfacePattern.Stripes => "#define PATTERN\n#define PATTERN_STRIPES\n",
            SurfacePattern.Noise => "#define PATTERN\n#define PATTERN_NOISE\n",
            SurfacePattern.Bricks => "#define PATTERN\n#define PATTERN_BRICKS\n",
            _ => "",
        };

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

    /// <summary>
    /// Rings and slices of the sky dome: rings fine enough that the per-vertex gradient, which runs up the sky,
    /// reads as smooth; slices only as many as keep each ring's edge within a pixel or two of its circle (the colour
    /// is the same all round a ring), since every triangle in view costs the rasterizer's binning on the main thread.
    /// </summary>
    public const int SkyRings = 24;
    public const int SkySlices = 16;
}
