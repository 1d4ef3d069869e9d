namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the scene, shadow and sky passes.</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform mat4 matLight;
        uniform float normalOffset;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragWorld = world.xyz;
            fragNormal = n;
            fragColor = vertexColor;
            // Sampling the shadow map from a point pushed out along the normal keeps lit faces free of acne.
            fragLight = (matLight * vec4(world.xyz + n * normalOffset, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>
    /// The scene fragment shader for one pattern, with or without shadow lookups, lit or unlit.
    /// Software GL runs both sides of every branch, so each combination is its own program; only the
    /// dithered one discards, since a discarding shader loses the early depth test.
    /// </summary>
    public static string LitFragment(SurfacePattern pattern, bool shadows, bool unlit, bool dither) =>
        "#version 330\n" +
        $"#define PATTERN {(int)pattern}\n#define SHADOWS {(shadows ? 1 : 0)}\n#define UNLIT {(unlit ? 1 : 0)}\n" +
        $"#define DITHER {(dither ? 1 : 0)}\n" +
        LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform vec4 matColor;
        // x world units per repeat of the pattern, y gloss, z 1 when the mesh receives shadows, w dither opacity
        uniform vec4 matParams;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float shadowStrength;
        uniform float shadowBias;
        // Compares with linear filtering: one lookup is a four-texel percentage-closer filter.
        uniform sampler2DShadow shadowMap;
        // R smooth noise of 8 cells, G of 32 cells, B one random value per texel, A smooth noise of 4 cells.
        uniform sampler2D noiseMap;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform float fogDistance;
        out vec4 finalColor;

        float cellRandom(vec2 cell)
        {
            return texelFetch(noiseMap, ivec2(mod(cell, 256.0)), 0).b;
        }

        // 1 away from the grid lines of a unit grid, 0 on a line of the given width; antialiased.
        float gridMask(float x, float width)
        {
            float d = abs(fract(x + 0.5) - 0.5);
            return smoothstep(width * 0.5, width * 0.5 + fwidth(x), d);
        }

        vec2 surfaceUV(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            return a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? p.zy : p.xy);
        }

        vec3 applyPattern(vec3 base, vec2 uv)
        {
        #if PATTERN == 1 // checker
            return base * mix(0.78, 1.0, mod(floor(uv.x) + floor(uv.y), 2.0));
        #elif PATTERN == 2 // tiles
            float grout = gridMask(uv.x, 0.05) * gridMask(uv.y, 0.05);
            vec3 tile = base * (0.94 + 0.08 * cellRandom(floor(uv)));
            return mix(base * 0.62, tile, grout);
        #elif PATTERN == 3 // bricks: two rows per repeat, every other row shifted by half
            float rowCoord = uv.y * 2.0;
            float row = floor(rowCoord);
            float col = uv.x + 0.5 * mod(row, 2.0);
            float mortar = gridMask(rowCoord, 0.09) * gridMask(col, 0.045);
            vec3 brick = base * (0.84 + 0.22 * cellRandom(vec2(floor(col), row)));
            return mix(vec3(0.72, 0.70, 0.66) * (0.8 + 0.2 * length(base)), brick, mortar);
        #elif PATTERN == 4 // planks: four boards per repeat along x, staggered joints, grain
            float boardCoord = uv.y * 4.0;
            float board = floor(boardCoord);
            float along = uv.x * 0.5 + cellRandom(vec2(board, 7.0));
            float gaps = gridMask(boardCoord, 0.06) * gridMask(along, 0.015);
            float grain = texture(noiseMap, vec2(uv.x * 0.1, uv.y * 1.5)).g;
            vec3 wood = base * (0.82 + 0.2 * cellRandom(vec2(board, floor(along))) + 0.12 * grain);
            return mix(base * 0.45, wood, gaps);
        #elif PATTERN == 5 // grass
            vec4 coarse = texture(noiseMap, uv * 0.125);
            float n = coarse.r * 0.5 + coarse.g * 0.3 + texture(noiseMap, uv * 0.5).b * 0.2;
            return base * (0.76 + 0.46 * n) + vec3(0.05, 0.04, -0.02) * (n - 0.5);
        #elif PATTERN == 6 // asphalt
            vec4 t = texture(noiseMap, uv * 0.3);
            return base * (0.9 + 0.14 * t.r + 0.22 * smoothstep(0.9, 0.97, t.b) - 0.12 * smoothstep(0.1, 0.03, t.b));
        #elif PATTERN == 7 // noise
            vec4 t = texture(noiseMap, uv * 0.25);
            return base * (0.84 + 0.32 * (t.r * 0.7 + t.g * 0.3));
        #else
            return base;
        #endif
        }

        #if SHADOWS
        // Fraction of sunlight reaching the point.
        float sunVisibility(float ndl)
        {
            vec3 p = fragLight;
            float ref = p.z - shadowBias * (2.0 - ndl);
            float occluded = 1.0 - texture(shadowMap, vec3(p.xy, ref));
            // Outside the shadow box everything is lit.
            vec3 inside = step(vec3(0.0), p) * step(p, vec3(1.0));
            return 1.0 - shadowStrength * matParams.z * inside.x * inside.y * inside.z * occluded;
        }
        #endif

        void main()
        {
        #if DITHER
            // Screen-door fade through an ordered 4x4 pattern: no sorting, and the depth buffer stays right.
            vec2 cell = mod(floor(gl_FragCoord.xy), 4.0);
            vec2 lo = mod(cell, 2.0);
            vec2 hi = floor(cell * 0.5);
            float rank = 4.0 * mod(2.0 * lo.x + 3.0 * lo.y, 4.0) + mod(2.0 * hi.x + 3.0 * hi.y, 4.0);
            if ((rank + 0.5) / 16.0 > matParams.w)
            {
                discard;
            }
        #endif
            vec4 base = matColor * fragColor;
            vec3 n = normalize(fragNormal);
        #if PATTERN != 0
            vec3 albedo = applyPattern(base.rgb, surfaceUV(fragWorld, n) / matParams.x);
        #else
            vec3 albedo = base.rgb;
        #endif
            vec3 toEye = cameraPos - fragWorld;
            float dist = length(toEye);
        #if UNLIT
            vec3 color = albedo;
        #else
            vec3 viewDir = toEye / max(dist, 1e-4);
            float ndl = dot(n, lightDir);
            float sun = max(ndl, 0.0);
        #if SHADOWS
            sun *= sunVisibility(sun);
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            // Blinn highlight between exponents 8 and 64 by repeated squaring (pow is slow on software GL).
            float s8 = max(dot(n, normalize(lightDir + viewDir)), 0.0);
            s8 *= s8; s8 *= s8; s8 *= s8;
            float s64 = s8 * s8;
            s64 *= s64;
            s64 *= s64;
            float gloss = matParams.y;
            float spec = gloss * mix(s8, s64, gloss) * sun;
            // Light in (roughly) linear space: square in, square root out.
            vec3 color = sqrt(albedo * albedo * (ambient + lightColor * sun) + lightColor * (spec * 0.35));
        #endif
            float f = min(dist / fogDistance, 1.0);
            finalColor = vec4(mix(color, fogColor, f * f), base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 matLightModel;
        void main()
        {
            gl_Position = matLightModel * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 matViewProj;
        uniform vec3 cameraPos;
        uniform float radius;
        out vec4 fragColor;
        void main()
        {
            vec4 p = matViewProj * vec4(cameraPos + vertexPosition * radius, 1.0);
            // Pinned just inside the far plane: drawn after the scene, it only fills what nothing covered.
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
            fragColor = vertexColor;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
