namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the 3D pass. Vertex inputs use fixed locations: 0 position, 1 normal,
/// 2 texture coordinates; 10 to 15 carry one instance each (three rows of the model matrix, colour,
/// texture offset and scale, emission and flags). Matrices arrive for column vectors (see <see cref="ClipSpace"/>).
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    public const string SceneVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec2 vertexTexCoord;
        layout(location = 10) in vec4 instRow0;
        layout(location = 11) in vec4 instRow1;
        layout(location = 12) in vec4 instRow2;
        layout(location = 13) in vec4 instColor;
        layout(location = 14) in vec4 instUv;
        layout(location = 15) in vec4 instExtra;

        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec4 fragLight;
        out float fragEmission;
        flat out int fragPointLights;

        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instRow0, p), dot(instRow1, p), dot(instRow2, p));
            // The inverse transpose of rotation times scale is rotation over scale: divide by the squared
            // column lengths, then apply the matrix.
            vec3 s2 = instRow0.xyz * instRow0.xyz + instRow1.xyz * instRow1.xyz + instRow2.xyz * instRow2.xyz;
            vec3 n = vertexNormal / max(s2, vec3(1e-8));
            vec3 wn = normalize(vec3(dot(instRow0.xyz, n), dot(instRow1.xyz, n), dot(instRow2.xyz, n)));
            fragWorld = world;
            fragNormal = wn;
            fragUv = vertexTexCoord * instUv.zw + instUv.xy;
            fragColor = instColor;
            fragEmission = instExtra.x;
            fragPointLights = int(instExtra.y);
            fragLight = lightViewProj * vec4(world + wn * shadowNormalOffset, 1.0);
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>The scene's fragment program; <paramref name="depthCompare"/> when shadow lookups compare in the texture unit.</summary>
    public static string SceneFragmentFor(bool depthCompare) =>
        depthCompare ? SceneFragment.Replace("#version 330\n", "#version 330\n#define DEPTH_COMPARE\n") : SceneFragment;

    public const string SceneFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec4 fragLight;
        in float fragEmission;
        flat in int fragPointLights;

        uniform sampler2D texture0;
        #ifdef DEPTH_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float shadowStrength;
        uniform vec2 shadowTexel;
        uniform float shadowBias;
        uniform vec4 pointPosition[8];
        uniform vec4 pointColor[8];

        out vec4 finalColor;

        #ifdef DEPTH_COMPARE
        // The texture unit compares and filters 2x2 texels: a hard shadow with its stair steps smoothed.
        float shadowAt(vec3 coord) { return texture(shadowMap, coord); }
        #else
        float shadowAt(vec3 coord)
        {
            float lit = 0.0;
            lit += step(coord.z, texture(shadowMap, coord.xy + vec2(-0.5, -0.5) * shadowTexel).r);
            lit += step(coord.z, texture(shadowMap, coord.xy + vec2( 0.5, -0.5) * shadowTexel).r);
            lit += step(coord.z, texture(shadowMap, coord.xy + vec2(-0.5,  0.5) * shadowTexel).r);
            lit += step(coord.z, texture(shadowMap, coord.xy + vec2( 0.5,  0.5) * shadowTexel).r);
            return lit * 0.25;
        }
        #endif

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDirection;
            float ndl = max(dot(n, toSun), 0.0);
            float lit = 1.0;
            if (shadowStrength > 0.0 && ndl > 0.0)
            {
                vec3 c = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                if (c.x > 0.0 && c.x < 1.0 && c.y > 0.0 && c.y < 1.0 && c.z < 1.0)
                {
                    lit = mix(1.0, shadowAt(vec3(c.xy, c.z - shadowBias)), shadowStrength);
                }
            }
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * (ndl * lit);
            // Only surfaces within reach of a point light run the loop (the count is per instance).
            for (int i = 0; i < fragPointLights; i++)
            {
                vec3 d = pointPosition[i].xyz - fragWorld;
                float d2 = dot(d, d);
                float q = d2 * pointPosition[i].w;
                // Bright close to the lamp, fading fast, and exactly dark at its range.
                float window = clamp(1.0 - q, 0.0, 1.0);
                float fall = window * window / (1.0 + 25.0 * q);
                light += pointColor[i].rgb * (fall * (0.15 + 0.85 * max(dot(n, d) * inversesqrt(max(d2, 1e-8)), 0.0)));
            }
            vec3 color = albedo.rgb * light + albedo.rgb * fragEmission;
            float fd = length(fragWorld - cameraPosition) * fogDensity;
            color = mix(fogColor, color, exp(-fd * fd));
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in vec4 instRow0;
        layout(location = 11) in vec4 instRow1;
        layout(location = 12) in vec4 instRow2;
        uniform mat4 lightViewProj;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            gl_Position = lightViewProj * vec4(dot(instRow0, p), dot(instRow1, p), dot(instRow2, p), 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A triangle covering the window at the far plane; the fragment shader paints the sky along each view ray.</summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 inverseViewProj;
        uniform vec3 cameraPosition;
        out vec3 ray;
        void main()
        {
            // Rays to the far plane vary linearly across the window, so the corners' rays interpolate exactly.
            vec4 far = inverseViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            ray = far.xyz / far.w - cameraPosition;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 sunDirection;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunGlow;
        uniform vec3 fogColor;
        uniform vec3 cloudColor;
        uniform float cloudCover;
        uniform float stars;
        uniform float sunSize;
        uniform float hills;
        uniform float time;
        uniform sampler2D cloudNoise;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        void main()
        {
            vec3 dir = normalize(ray);
            float y = dir.y;
            vec3 toSun = -sunDirection;
            float s = max(dot(dir, toSun), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            vec3 col;
            if (y >= 0.0)
            {
                // Eased so the gradient has no crease at the horizon.
                float t = 1.0 - y;
                col = mix(horizon, zenith, 1.0 - t * t * t);
                col += sunGlow * (s4 * s2 * 0.18 + s16 * s16 * s16 * 0.35);
                if (stars > 0.0)
                {
                    vec3 cell = floor(dir * 260.0);
                    float h = hash(cell);
                    float twinkle = 0.75 + 0.25 * sin(time * 2.0 + h * 40.0);
                    col += vec3(step(0.9965, h) * stars * twinkle * smoothstep(0.0, 0.25, y));
                }
                if (cloudCover > 0.0)
                {
                    vec2 uv = dir.xz / (y + 0.12) * 0.09 + vec2(time * 0.0025, time * 0.0012);
                    float n = texture(cloudNoise, uv).r * 0.65 + texture(cloudNoise, uv * 2.7 + 0.37).r * 0.35;
                    float edge = 1.0 - cloudCover;
                    float c = smoothstep(edge - 0.08, edge + 0.22, n) * smoothstep(0.0, 0.18, y);
                    float shade = 0.82 + 0.18 * smoothstep(edge, edge + 0.4, n) + 0.25 * s4;
                    col = mix(col, cloudColor * shade, c * 0.92);
                }
            }
            else
            {
                // Below the horizon a sea of clouds far under the course, so a track in the sky has something beneath it.
                float t = 1.0 - min(-y * 2.5, 1.0);
                col = mix(horizon, ground, 1.0 - t * t);
                col += sunGlow * (s4 * s2 * 0.18);
                vec2 uv = dir.xz / (-y + 0.03) * 0.035 + vec2(time * 0.0015, time * 0.0008);
                float n = texture(cloudNoise, uv).r * 0.6 + texture(cloudNoise, uv * 3.1 + 0.5).r * 0.4;
                float puff = smoothstep(0.36, 0.74, n);
                float light = 0.66 + 0.2 * max(toSun.y, 0.0) + 0.14 * smoothstep(0.5, 0.8, n);
                vec3 floorColor = mix(ground, cloudColor * light, 0.3 + 0.6 * puff);
                col = mix(col, floorColor, smoothstep(0.0, 0.12, -y));
            }

            // Far hills along the horizon, two ranges fading into the haze, so every course has a skyline.
            if (hills > 0.0 && y < 0.09 && y > -0.03)
            {
                float a = atan(dir.z, dir.x) * 0.15915494;
                float far = (texture(cloudNoise, vec2(a * 3.0, 0.21)).r - 0.35) * 0.12 + 0.014;
                float near = (texture(cloudNoise, vec2(a * 7.0 + 0.5, 0.63)).r - 0.45) * 0.09 + 0.005;
                vec3 hazeFar = mix(fogColor, ground * 0.9, 0.45);
                vec3 hazeNear = mix(fogColor, ground * 0.7, 0.7);
                col = mix(col, hazeFar, hills * smoothstep(far, far - 0.002, y));
                col = mix(col, hazeNear, hills * smoothstep(near, near - 0.002, y));
            }

            if (sunSize > 0.0)
            {
                float disc = smoothstep(1.0 - 0.0014 * sunSize * sunSize, 1.0 - 0.0009 * sunSize * sunSize, s);
                col = mix(col, sunGlow * 1.15, disc);
            }

            // The horizon melts into the fog so distant ground has no seam against the sky.
            col = mix(col, fogColor, exp(-abs(y) * 9.0) * 0.85);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>Camera-facing quads (particles, light glows): textured, coloured, fogged.</summary>
    public const string SpriteVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec4 vertexColor;
        uniform mat4 viewProj;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = vertexPosition;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SpriteFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor;
            float fd = length(fragWorld - cameraPosition) * fogDensity;
            float f = exp(-fd * fd);
            // Added light fades into fog; covering sprites take on the fog colour.
            if (additive > 0.5) finalColor = vec4(c.rgb * f, c.a);
            else finalColor = vec4(mix(fogColor, c.rgb, f), c.a);
        }
        """;
}
