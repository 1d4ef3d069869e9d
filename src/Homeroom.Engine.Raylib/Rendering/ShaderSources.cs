using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the scene, shadow and sky passes.</summary>
internal static class ShaderSources
{
    /// <summary>The scene vertex shader; only shadowed variants project into the sun's map.</summary>
    public static string LitVertex(LitFeatures features) => Header(SurfacePattern.None, features) + LitVertexBody;

    private const string LitVertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        #if !WORLD
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 matViewProj;
        uniform mat4 matLight;
        uniform vec3 lightDir;
        uniform float normalOffset;
        // The colour rides in the spare fourth components: software GL sets up and interpolates every
        // four-component slot of every triangle, on the thread that issues the draws.
        out vec4 fragWorld;
        out vec4 fragNormal;
        #if SHADOWS
        out vec4 fragLight;
        #if BLENDED
        out float fragAlpha;
        #endif
        #else
        out vec2 fragBlueAlpha;
        #endif
        void main()
        {
        #if WORLD
            // Merged batches are stored in world space.
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = normalize(vertexNormal);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
            fragWorld = vec4(world.xyz, vertexColor.r);
            fragNormal = vec4(n, vertexColor.g);
        #if SHADOWS
            // Sampling the shadow map from a point pushed out along the normal keeps lit faces free of acne;
            // grazing faces, whose texels stretch furthest, are pushed out most.
            float ndl = clamp(dot(n, lightDir), 0.0, 1.0);
            vec3 lookup = world.xyz + n * (normalOffset * (1.5 - ndl));
            fragLight = vec4((matLight * vec4(lookup, 1.0)).xyz * 0.5 + 0.5, vertexColor.b);
        #if BLENDED
            fragAlpha = vertexColor.a;
        #endif
        #else
            fragBlueAlpha = vertexColor.ba;
        #endif
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>The scene fragment shader for one pattern and set of features.</summary>
    public static string LitFragment(SurfacePattern pattern, LitFeatures features) =>
        Header(pattern, features) + LitFragmentBody;

    private static string Header(SurfacePattern pattern, LitFeatures features) =>
        "#version 330\n" +
        $"#define PATTERN {(int)pattern}\n" +
        $"#define SHADOWS {Flag(features, LitFeatures.Shadows)}\n#define UNLIT {Flag(features, LitFeatures.Unlit)}\n" +
        $"#define DITHER {Flag(features, LitFeatures.Dither)}\n#define SPECULAR {Flag(features, LitFeatures.Specular)}\n" +
        $"#define TOON {Flag(features, LitFeatures.Toon)}\n#define GLASS {Flag(features, LitFeatures.Glass)}\n" +
        $"#define WORLD {Flag(features, LitFeatures.World)}\n#define BLENDED {Flag(features, LitFeatures.Blended | LitFeatures.Glass)}\n";

    private static int Flag(LitFeatures features, LitFeatures flag) => (features & flag) != 0 ? 1 : 0;

    private const string LitFragmentBody = """
        in vec4 fragWorld;
        in vec4 fragNormal;
        #if SHADOWS
        in vec4 fragLight;
        #if BLENDED
        in float fragAlpha;
        #endif
        #else
        in vec2 fragBlueAlpha;
        #endif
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
        uniform vec3 skyTop;
        uniform float fogDistance;
        out vec4 finalColor;

        float cellRandom(vec2 cell)
        {
            return texelFetch(noiseMap, ivec2(mod(cell, 256.0)), 0).b;
        }

        // A random value per cell from arithmetic alone, where a second texture lookup would cost more.
        float cellHash(vec2 cell)
        {
            vec3 p = fract(vec3(cell.xyx) * 0.1031);
            p += dot(p, p.yzx + 33.33);
            return fract((p.x + p.y) * p.z);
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

        // Every pattern makes at most one noise lookup.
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
            float along = uv.x * 0.5 + cellHash(vec2(board, 7.0));
            float gaps = gridMask(boardCoord, 0.06) * gridMask(along, 0.015);
            float grain = texture(noiseMap, vec2(uv.x * 0.1, uv.y * 1.5)).g;
            vec3 wood = base * (0.82 + 0.2 * cellHash(vec2(board, floor(along))) + 0.12 * grain);
            return mix(base * 0.45, wood, gaps);
        #elif PATTERN == 5 // grass
            vec4 t = texture(noiseMap, uv * 0.125);
            float n = t.r * 0.5 + t.g * 0.3 + t.b * 0.2;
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
        // Fraction of sunlight reaching the point; the depth bias grows with the slope of the surface to the sun.
        float sunVisibility(float ndl)
        {
            vec3 p = fragLight.xyz;
            float slope = min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 4.0);
            float ref = p.z - shadowBias * (1.0 + slope);
            float occluded = 1.0 - texture(shadowMap, vec3(p.xy, ref));
            // Outside the shadow box everything is lit.
            vec3 inside = step(vec3(0.0), p) * step(p, vec3(1.0));
            return 1.0 - shadowStrength * matParams.z * inside.x * inside.y * inside.z * occluded;
        }
        #endif

        vec3 applyFog(vec3 color, float dist)
        {
            float f = min(dist / fogDistance, 1.0);
            return mix(color, fogColor, f * f);
        }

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
        #if SHADOWS
            vec3 tint = vec3(fragWorld.w, fragNormal.w, fragLight.w);
        #if BLENDED
            float alpha = fragAlpha;
        #else
            float alpha = 1.0;
        #endif
        #else
            vec3 tint = vec3(fragWorld.w, fragNormal.w, fragBlueAlpha.x);
        #if BLENDED
            float alpha = fragBlueAlpha.y;
        #else
            float alpha = 1.0;
        #endif
        #endif
            // Opaque surfaces are drawn unblended, so only blended ones carry the vertices' alpha.
            vec4 base = matColor * vec4(tint, alpha);
            vec3 n = normalize(fragNormal.xyz);
            vec3 toEye = cameraPos - fragWorld.xyz;
            float dist = length(toEye);
        #if GLASS
            // The sky seen in the pane, stronger and more opaque towards grazing angles (Schlick's Fresnel).
            vec3 viewDir = toEye / max(dist, 1e-4);
            float facing = abs(dot(n, viewDir));
            vec3 r = reflect(-viewDir, n);
            vec3 sky = mix(fogColor, skyTop, sqrt(clamp(r.y, 0.0, 1.0)));
            sky = mix(sky, fogColor * 0.8, clamp(-r.y * 3.0, 0.0, 1.0));
            float f = 1.0 - facing;
            float f2 = f * f;
            float fresnel = 0.06 + 0.94 * f2 * f2 * f;
            vec3 glass = mix(base.rgb, sky, 0.55 + 0.45 * fresnel);
            finalColor = vec4(applyFog(glass, dist), clamp(base.a + fresnel * (1.0 - base.a), 0.0, 1.0));
        #else
        #if PATTERN != 0
            vec3 albedo = applyPattern(base.rgb, surfaceUV(fragWorld.xyz, n) / matParams.x);
        #else
            vec3 albedo = base.rgb;
        #endif
        #if UNLIT
            vec3 color = albedo;
        #else
            float ndl = dot(n, lightDir);
            float sun = max(ndl, 0.0);
        #if SHADOWS
            sun *= sunVisibility(sun);
        #endif
        #if TOON
            // Three flat bands with narrow soft steps between them.
            float w = 0.03;
            sun = 0.45 * smoothstep(0.08 - w, 0.08 + w, sun) + 0.55 * smoothstep(0.5 - w, 0.5 + w, sun);
        #endif
            // Hemisphere light: sky from above, a dimmer bounce from the floor below.
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 light = ambient + lightColor * sun;
        #if SPECULAR
            // Blinn highlight between exponents 8 and 64 by repeated squaring (pow is slow on software GL).
            vec3 viewDir = toEye / max(dist, 1e-4);
            float s8 = max(dot(n, normalize(lightDir + viewDir)), 0.0);
            s8 *= s8; s8 *= s8; s8 *= s8;
            float s64 = s8 * s8;
            s64 *= s64;
            s64 *= s64;
            float gloss = matParams.y;
            float spec = gloss * mix(s8, s64, gloss) * sun;
            // Light in (roughly) linear space: square in, square root out.
            vec3 color = sqrt(albedo * albedo * light + lightColor * (spec * 0.35));
        #else
            vec3 color = sqrt(albedo * albedo * light);
        #endif
        #endif
            finalColor = vec4(applyFog(color, dist), base.a);
        #endif
        }
        """;

    /// <summary>
    /// The outline pass of cel-shaded meshes: each vertex pushed out along its normal by a width that grows
    /// with distance (so the line stays about as thin on screen), drawn with front faces culled, so only the
    /// rim of the enlarged back faces shows around the mesh.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform vec3 cameraPos;
        uniform float outlineWidth;
        out float fragDist;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float dist = length(cameraPos - world.xyz);
            world.xyz += n * clamp(outlineWidth * dist, 0.004, 0.025);
            fragDist = dist;
            gl_Position = matViewProj * world;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        in float fragDist;
        uniform vec3 outlineColor;
        uniform vec3 fogColor;
        uniform float fogDistance;
        out vec4 finalColor;
        void main()
        {
            float f = min(fragDist / fogDistance, 1.0);
            finalColor = vec4(mix(outlineColor, fogColor, f * f), 1.0);
        }
        """;

    /// <summary>raylib's full-screen quad for a post-process pass.</summary>
    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An FXAA-style filter, cut down for software GL: green stands in for luma, the pixel and its four
    /// neighbours are read unfiltered (a filtered read costs four), flat areas keep the pixel, and edges are
    /// blended from filtered reads along the edge's direction.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(uv / texel);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float n = texelFetch(texture0, p + ivec2(0, -1), 0).g;
            float s = texelFetch(texture0, p + ivec2(0, 1), 0).g;
            float w = texelFetch(texture0, p + ivec2(-1, 0), 0).g;
            float e = texelFetch(texture0, p + ivec2(1, 0), 0).g;
            float lo = min(m.g, min(min(n, s), min(w, e)));
            float hi = max(m.g, max(max(n, s), max(w, e)));
            if (hi - lo < max(0.06, hi * 0.16))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(s - n, w - e);
            float reduce = max((n + s + w + e) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            // The wider blend, unless it reached past the edge into other colours.
            finalColor = vec4(far.g < lo || far.g > hi ? near : far, 1.0);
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

    /// <summary>One triangle over the whole target, made from the vertex index; the scissor keeps it to the cells restored.</summary>
    public const string RestoreVertex = """
        #version 330
        void main()
        {
            gl_Position = vec4(float((gl_VertexID & 1) * 4 - 1), float((gl_VertexID & 2) * 2 - 1), 0.0, 1.0);
        }
        """;

    public const string RestoreFragment = """
        #version 330
        uniform sampler2D cachedDepth;
        void main()
        {
            gl_FragDepth = texelFetch(cachedDepth, ivec2(gl_FragCoord.xy), 0).r;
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
