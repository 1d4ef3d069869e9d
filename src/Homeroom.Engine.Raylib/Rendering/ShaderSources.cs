namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the scene, shadow and sky passes.</summary>
internal static class ShaderSources
{
    // Shared by the lit pass (fog) and the sky pass so that fogged geometry melts into the sky.
    private const string SkyFunction = """
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        vec3 skyColor(vec3 dir)
        {
            float up = clamp(dir.y, 0.0, 1.0);
            float below = clamp(-dir.y * 4.0, 0.0, 1.0);
            vec3 c = mix(skyHorizon, skyTop, pow(up, 0.55));
            return mix(c, skyHorizon * 0.92, below);
        }
        """;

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

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform vec4 matColor;
        // x pattern, y world units per repeat, z gloss, w flags (1 unlit, 2 receives shadows)
        uniform vec4 matParams;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform sampler2D shadowMap;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform float fogDistance;
        out vec4 finalColor;

        """ + SkyFunction + """

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        // 1 away from the grid lines of a unit grid, 0 on a line of the given width; antialiased.
        float gridMask(float x, float width)
        {
            float d = abs(fract(x + 0.5) - 0.5);
            float aa = fwidth(x);
            return smoothstep(width * 0.5, width * 0.5 + aa, d);
        }

        vec2 surfaceUV(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            if (a.y >= a.x && a.y >= a.z) return p.xz;
            if (a.x >= a.z) return p.zy;
            return p.xy;
        }

        vec3 applyPattern(vec3 base, int pattern, vec2 uv)
        {
            if (pattern == 1) // checker
            {
                float c = mod(floor(uv.x) + floor(uv.y), 2.0);
                return base * mix(0.78, 1.0, c);
            }
            if (pattern == 2) // tiles
            {
                float grout = gridMask(uv.x, 0.05) * gridMask(uv.y, 0.05);
                vec3 tile = base * (0.94 + 0.08 * hash(floor(uv)));
                return mix(base * 0.62, tile, grout);
            }
            if (pattern == 3) // bricks, two rows per repeat, every other row shifted by half
            {
                float rowCoord = uv.y * 2.0;
                float row = floor(rowCoord);
                float col = uv.x * 1.0 + 0.5 * mod(row, 2.0);
                float mortar = gridMask(rowCoord, 0.09) * gridMask(col, 0.045);
                vec3 brick = base * (0.84 + 0.22 * hash(vec2(floor(col), row)));
                return mix(vec3(0.72, 0.70, 0.66) * (0.8 + 0.2 * length(base)), brick, mortar);
            }
            if (pattern == 4) // planks: four boards per repeat running along x, staggered joints, grain
            {
                float boardCoord = uv.y * 4.0;
                float board = floor(boardCoord);
                float along = uv.x * 0.5 + hash(vec2(board, 3.1));
                float gaps = gridMask(boardCoord, 0.06) * gridMask(along, 0.015);
                float grain = valueNoise(vec2(uv.x * 3.0, boardCoord * 9.0));
                vec3 wood = base * (0.82 + 0.2 * hash(vec2(board, floor(along))) + 0.12 * grain);
                return mix(base * 0.45, wood, gaps);
            }
            if (pattern == 5) // grass
            {
                float n = valueNoise(uv * 1.1) * 0.55 + valueNoise(uv * 5.3) * 0.3 + hash(floor(uv * 48.0)) * 0.15;
                vec3 c = base * (0.76 + 0.46 * n);
                return c + vec3(0.05, 0.04, -0.02) * (n - 0.5);
            }
            if (pattern == 6) // asphalt
            {
                float speck = hash(floor(uv * 70.0));
                float n = valueNoise(uv * 2.5);
                float f = 0.9 + 0.14 * n + (speck > 0.94 ? 0.22 : 0.0) - (speck < 0.05 ? 0.12 : 0.0);
                return base * f;
            }
            if (pattern == 7) // noise
            {
                float n = valueNoise(uv * 2.0) * 0.7 + valueNoise(uv * 7.0) * 0.3;
                return base * (0.84 + 0.32 * n);
            }
            return base;
        }

        float shadowLight(float ndl)
        {
            if (shadowStrength <= 0.0) return 1.0;
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowBias * (1.0 + 2.0 * (1.0 - ndl));
            float ref = p.z - bias;
            float occluded = 0.0;
            // 3x3 percentage-closer filter, spaced a little over a texel for a soft edge.
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    vec2 offset = vec2(float(x), float(y)) * shadowTexel * 1.25;
                    occluded += ref > texture(shadowMap, p.xy + offset).r ? 1.0 : 0.0;
                }
            }
            return 1.0 - shadowStrength * occluded / 9.0;
        }

        void main()
        {
            vec4 base = matColor * fragColor;
            vec3 n = normalize(fragNormal);
            int pattern = int(matParams.x + 0.5);
            int flags = int(matParams.w + 0.5);
            vec3 albedo = pattern == 0 ? base.rgb : applyPattern(base.rgb, pattern, surfaceUV(fragWorld, n) / matParams.y);

            vec3 toEye = cameraPos - fragWorld;
            float dist = length(toEye);
            vec3 viewDir = toEye / max(dist, 1e-4);
            vec3 color;
            if ((flags & 1) != 0)
            {
                color = albedo;
            }
            else
            {
                // Light in (roughly) linear space: square in, square root out.
                vec3 lin = albedo * albedo;
                float ndl = dot(n, lightDir);
                float sun = 0.0;
                if (ndl > 0.0)
                {
                    sun = ndl * ((flags & 2) != 0 ? shadowLight(ndl) : 1.0);
                }
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float gloss = matParams.z;
                vec3 h = normalize(lightDir + viewDir);
                float spec = sun > 0.0 ? gloss * pow(max(dot(n, h), 0.0), mix(8.0, 90.0, gloss)) * (sun / max(ndl, 1e-3)) : 0.0;
                color = sqrt(lin * (ambient + lightColor * sun) + lightColor * spec * 0.35);
            }
            if (fogDistance > 0.0)
            {
                float f = clamp(dist / fogDistance, 0.0, 1.0);
                color = mix(color, skyColor(-viewDir), f * f);
            }
            finalColor = vec4(color, base.a);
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
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        out vec4 finalColor;

        """ + SkyFunction + """

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            finalColor = vec4(skyColor(dir), 1.0);
        }
        """;
}
