namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the 3D pass. Vertex inputs use fixed locations: 0 position, 1 normal,
/// 2 texture coordinates; 10 to 15 carry one instance each (three rows of the model matrix, colour,
/// texture offset and scale, emission and flags). Matrices arrive for column vectors (see <see cref="ClipSpace"/>).
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// The scene programs' variants, by the bits of an index: <see cref="WithShadows"/> compiles the shadow
    /// lookup in; <see cref="WithPointLights"/> makes the program that adds one point light's light over
    /// surfaces already drawn (blended on, inside the lamp's rectangle on screen). A software renderer
    /// runs every branch of a shader for every pixel, so what a surface does not need is left out of its
    /// program rather than skipped by a test.
    /// </summary>
    public const int WithShadows = 1, WithPointLights = 2, SceneVariants = 4;

    /// <summary>
    /// Exponential-squared fog, the same in every program: the share of a surface's own colour left at its
    /// distance from the camera. <c>fogFalloff</c> is <see cref="FogFalloff"/> of the density.
    /// </summary>
    private const string FogCode = """
        uniform float fogFalloff;
        float fogFactor(vec3 toCamera) { return exp2(dot(toCamera, toCamera) * fogFalloff); }
        """;

    /// <summary>The fog uniform for a density (per metre): exp(-(d·density)²) = 2^(d² · falloff), so the shader needs no square root.</summary>
    public static float FogFalloff(float density) => -density * density * 1.442695f;

    /// <summary>The vertex and fragment code of scene variant <paramref name="variant"/>; <paramref name="depthCompare"/> when shadow lookups compare in the texture unit.</summary>
    public static (string Vertex, string Fragment) SceneFor(int variant, bool depthCompare)
    {
        string defines = ((variant & WithShadows) != 0 ? "#define SHADOWS\n" : "")
            + ((variant & WithPointLights) != 0 ? "#define POINT_LIGHTS\n" : "")
            + (depthCompare ? "#define DEPTH_COMPARE\n" : "");
        return (WithDefines(SceneVertex, defines), WithDefines(SceneFragment, defines));
    }

    /// <summary><paramref name="code"/> with <paramref name="defines"/> after its version line.</summary>
    public static string WithDefines(string code, string defines) =>
        defines.Length == 0 ? code : code.Replace("#version 330\n", "#version 330\n" + defines);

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

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        // One colour and emission per instance: nothing to interpolate.
        flat out vec4 fragColor;
        flat out float fragEmission;
        #ifdef SHADOWS
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        uniform float shadowBias;
        out vec3 fragLight;
        #endif
        // The point-light pass draws surfaces again and must meet the depth the first pass left.
        invariant gl_Position;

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
        #ifdef SHADOWS
            // The sun's projection is orthographic (w = 1), so map coordinates interpolate as they are.
            vec3 light = (lightViewProj * vec4(world + wn * shadowNormalOffset, 1.0)).xyz * 0.5 + 0.5;
            fragLight = vec3(light.xy, light.z - shadowBias);
        #endif
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    public const string SceneFragment = $$"""
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        flat in vec4 fragColor;
        flat in float fragEmission;

        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        {{FogCode}}
        out vec4 finalColor;

        #ifdef POINT_LIGHTS
        uniform vec4 pointPosition;
        uniform vec4 pointColor;

        void main()
        {
            // One lamp's light on a surface already drawn in the others: added, and faded by the same fog.
            vec4 albedo = texture(texture0, fragUv) * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 d = pointPosition.xyz - fragWorld;
            float d2 = dot(d, d);
            float q = d2 * pointPosition.w;
            // Bright close to the lamp, fading fast, and exactly dark at its range.
            float window = clamp(1.0 - q, 0.0, 1.0);
            float fall = window * window / (1.0 + 25.0 * q);
            vec3 light = pointColor.rgb * (fall * (0.15 + 0.85 * max(dot(n, d) * inversesqrt(max(d2, 1e-8)), 0.0)));
            finalColor = vec4(albedo.rgb * light * fogFactor(fragWorld - cameraPosition), albedo.a);
        }
        #else
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;

        #ifdef SHADOWS
        in vec3 fragLight;
        uniform vec2 shadowTexel;
        uniform vec2 shadowLimit;
        #ifdef DEPTH_COMPARE
        uniform sampler2DShadow shadowMap;
        // The texture unit compares and filters 2x2 texels: a hard shadow with its stair steps smoothed.
        float shadowAt(vec3 coord) { return texture(shadowMap, coord); }
        #else
        uniform sampler2D shadowMap;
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
        #endif

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * fragColor;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
        #ifdef SHADOWS
            // Outside the part of the map in use counts as lit; tested without a branch, which costs a
            // software renderer both ways.
            vec2 inMap = step(vec2(0.0), fragLight.xy) * step(fragLight.xy, shadowLimit);
            float covered = inMap.x * inMap.y * step(fragLight.z, 1.0);
            sun *= 1.0 - covered * (1.0 - shadowAt(fragLight));
        #endif
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * sun;
            vec3 color = albedo.rgb * (light + fragEmission);
            finalColor = vec4(mix(fogColor, color, fogFactor(fragWorld - cameraPosition)), albedo.a);
        }
        #endif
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

    /// <summary>Depth only: no colour is written, so a software renderer can skip the fragment stage.</summary>
    public const string ShadowFragment = """
        #version 330
        void main() { }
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

    /// <summary>
    /// The sky program's variants, by the bits of an index: stars (night), clouds above the horizon,
    /// far hills and the sun's disc, each compiled in only when the sky has it.
    /// </summary>
    public const int SkyStars = 1, SkyClouds = 2, SkyHills = 4, SkySun = 8, SkyVariants = 16;

    /// <summary>The fragment code of sky variant <paramref name="variant"/>.</summary>
    public static string SkyFragmentFor(int variant) => WithDefines(SkyFragment,
        ((variant & SkyStars) != 0 ? "#define STARS\n" : "") + ((variant & SkyClouds) != 0 ? "#define CLOUDS\n" : "")
        + ((variant & SkyHills) != 0 ? "#define HILLS\n" : "") + ((variant & SkySun) != 0 ? "#define SUN\n" : ""));

    /// <summary>
    /// The sky along each view ray. Both sides of the horizon are worked out for every pixel and one is
    /// taken (a software renderer runs both sides of a branch anyway), so the clouds above and the sea of
    /// clouds below share one pair of noise lookups, and the hills read their skyline from a profile
    /// texture made once (see <see cref="Textures.HillsProfile"/>).
    /// </summary>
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
        uniform sampler2D hillsProfile;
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
            float up = step(0.0, y);
            vec3 toSun = -sunDirection;
            float s = max(dot(dir, toSun), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            vec3 glow = sunGlow * (s4 * s2 * 0.18);

            // The clouds above and the sea of clouds below: one pair of lookups, its scale and drift chosen by side.
            vec2 uv = dir.xz / (abs(y) + mix(0.03, 0.12, up)) * mix(0.035, 0.09, up)
                + time * mix(vec2(0.0015, 0.0008), vec2(0.0025, 0.0012), up);
            float n0 = texture(cloudNoise, uv).r;
            float n1 = texture(cloudNoise, uv * mix(3.1, 2.7, up) + mix(0.5, 0.37, up)).r;

            // Above: eased so the gradient has no crease at the horizon.
            float ta = 1.0 - y;
            vec3 above = mix(horizon, zenith, 1.0 - ta * ta * ta) + glow + sunGlow * (s16 * s16 * s16 * 0.35);
        #ifdef STARS
            float h = hash(floor(dir * 260.0));
            float twinkle = 0.75 + 0.25 * sin(time * 2.0 + h * 40.0);
            above += vec3(step(0.9965, h) * stars * twinkle * smoothstep(0.0, 0.25, y));
        #endif
        #ifdef CLOUDS
            float n = n0 * 0.65 + n1 * 0.35;
            float edge = 1.0 - cloudCover;
            float c = smoothstep(edge - 0.08, edge + 0.22, n) * smoothstep(0.0, 0.18, y);
            float shade = 0.82 + 0.18 * smoothstep(edge, edge + 0.4, n) + 0.25 * s4;
            above = mix(above, cloudColor * shade, c * 0.92);
        #endif

            // Below the horizon a sea of clouds far under the course, so a track in the sky has something beneath it.
            float tb = 1.0 - min(-y * 2.5, 1.0);
            vec3 below = mix(horizon, ground, 1.0 - tb * tb) + glow;
            float nb = n0 * 0.6 + n1 * 0.4;
            float puff = smoothstep(0.36, 0.74, nb);
            float light = 0.66 + 0.2 * max(toSun.y, 0.0) + 0.14 * smoothstep(0.5, 0.8, nb);
            vec3 floorColor = mix(ground, cloudColor * light, 0.3 + 0.6 * puff);
            below = mix(below, floorColor, smoothstep(0.0, 0.12, -y));

            vec3 col = mix(below, above, up);

        #ifdef HILLS
            // Far hills along the horizon, two ranges fading into the haze, so every course has a skyline.
            vec2 profile = texture(hillsProfile, vec2(atan(dir.z, dir.x) * 0.15915494, 0.5)).rg;
            float far = (profile.r - 0.35) * 0.12 + 0.014;
            float near = (profile.g - 0.45) * 0.09 + 0.005;
            float band = hills * step(-0.03, y) * step(y, 0.09);
            vec3 hazeFar = mix(fogColor, ground * 0.9, 0.45);
            vec3 hazeNear = mix(fogColor, ground * 0.7, 0.7);
            col = mix(col, hazeFar, band * smoothstep(far, far - 0.002, y));
            col = mix(col, hazeNear, band * smoothstep(near, near - 0.002, y));
        #endif

        #ifdef SUN
            float disc = smoothstep(1.0 - 0.0014 * sunSize * sunSize, 1.0 - 0.0009 * sunSize * sunSize, s);
            col = mix(col, sunGlow * 1.15, disc);
        #endif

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

    public const string SpriteFragment = $$"""
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform float additive;
        {{FogCode}}
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor;
            float f = fogFactor(fragWorld - cameraPosition);
            // Added light fades into fog; covering sprites take on the fog colour.
            if (additive > 0.5) finalColor = vec4(c.rgb * f, c.a);
            else finalColor = vec4(mix(fogColor, c.rgb, f), c.a);
        }
        """;
}
