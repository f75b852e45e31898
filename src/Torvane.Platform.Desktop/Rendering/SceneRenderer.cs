using System.Numerics;
using Raylib_cs;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Color = Torvane.Platform.Mathematics.Color;
using Mesh = Torvane.Platform.Rendering.Mesh;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// What the renderer holds on the GPU side, in bytes (a software OpenGL driver keeps it in this
/// process's memory): named textures with their mipmaps, geometry vertex buffers, the shadow map,
/// the instance buffer.
/// </summary>
/// <param name="Textures">Textures made so far (the named patterns asked for, the white one, the dot and the hills' profile).</param>
/// <param name="TextureBytes">Their texels, every mip level counted.</param>
/// <param name="Geometries">Geometries on the GPU (unit shapes and data meshes).</param>
/// <param name="GeometryBytes">Their vertex buffers.</param>
/// <param name="ShadowMapBytes">The shadow map's depth texture (0 without shadows).</param>
/// <param name="InstanceBytes">The per-instance buffer.</param>
public readonly record struct RenderMemory(int Textures, long TextureBytes, int Geometries, long GeometryBytes, long ShadowMapBytes, long InstanceBytes);

/// <summary>
/// What the last frame drew: renderers running, drawn and casting shadows, draw calls, particles and
/// point lights in use, whether the shadow map was drawn, and the GPU state it changed (program
/// switches, uniform uploads, texture binds).
/// </summary>
public readonly record struct RenderStats(int Renderers, int Drawn, int ShadowCasters, int DrawCalls, int Particles, int PointLights, bool Shadows,
    int ProgramSwitches = 0, int UniformUploads = 0, int TextureBinds = 0);

/// <summary>
/// Milliseconds each pass of the last frame took, measured only while <see cref="SceneRenderer.MeasurePasses"/>
/// is on: collecting (culling, grouping, writing instances, on the CPU), the shadow map, opaque surfaces,
/// the sky, transparent surfaces, and particles with light glows.
/// </summary>
public readonly record struct RenderPassTimes(double Collect, double Shadow, double Opaque, double Sky, double Transparent, double Sprites);

/// <summary>
/// The 3D layer: draws the scene from the active camera (the running camera with the highest depth)
/// with the sun (the first directional light), hemisphere ambient light, a shadow map at quality 1
/// and 2, up to eight point lights, distance fog, the sky preset and particles. Renderers that share
/// a geometry and texture are drawn as one instanced call; renderers outside the view are skipped.
/// Steady frames allocate nothing.
/// </summary>
public sealed class SceneRenderer : IDesktopLayer
{
    /// <summary>Half the side of the largest square the shadow map covers, in metres, centred ahead of the camera.</summary>
    public const float ShadowReach = ShadowFit.MaxSide * 0.5f;

    /// <summary>Light glows fade out from <see cref="GlowFadeStart"/> + <see cref="GlowFadeLength"/> metres of the camera in to <see cref="GlowFadeStart"/>.</summary>
    public const float GlowFadeStart = 0.8f, GlowFadeLength = 1.7f;

    private readonly Dictionary<GeometryKey, GpuMesh> _geometry = new();
    private readonly Dictionary<Mesh, (GpuMesh Gpu, Vector3 Scale)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GroupKey, Group> _groupIndex = new();
    private readonly Dictionary<GpuMesh, Group> _shadowIndex = new();
    private readonly List<Group> _groups = new();
    private readonly List<Group> _shadowGroups = new();
    private Entry[] _entries = new Entry[256];
    private readonly Vector4[] _pointPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[Shaders.MaxPointLights];
    private readonly Light?[] _pointPick = new Light?[Shaders.MaxPointLights];
    private readonly float[] _pointDist = new float[Shaders.MaxPointLights];
    private readonly float[] _pointRange = new float[Shaders.MaxPointLights];

    private Engine? _engine;
    private GpuProgram? _scene, _shadow, _sprite;
    private readonly GpuProgram?[] _scenes = new GpuProgram?[Shaders.SceneVariants];
    private readonly SceneUniforms[] _su = new SceneUniforms[Shaders.SceneVariants];
    private readonly int[] _uniformsSetIn = new int[Shaders.SceneVariants];
    private int _frameNumber;
    private FrameValues _frame;
    private readonly GpuProgram?[] _skies = new GpuProgram?[Shaders.SkyVariants];
    private readonly SkyUniforms[] _ku = new SkyUniforms[Shaders.SkyVariants];
    private SpriteUniforms _pu;
    private int _shadowLightVp;
    private InstanceBuffer? _instances;
    private SpriteBatch? _sprites;
    private Textures? _textures;
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private uint _skyVao, _skyVbo;
    private int _generation;
    private int _preparedCount = -1;
    private long _preparedChanges = -1;

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>What the renderer holds on the GPU side now (benchmarks and diagnostics); all zero before <see cref="Open"/>.</summary>
    public RenderMemory Memory
    {
        get
        {
            long geometry = 0;
            foreach (var gpu in _geometry.Values) geometry += gpu.Bytes;
            return new RenderMemory(_textures?.Count ?? 0, _textures?.Bytes ?? 0, _geometry.Count, geometry,
                _shadowMap?.Bytes ?? 0, _instances?.Bytes ?? 0);
        }
    }

    /// <summary>
    /// When on, every pass waits for OpenGL to finish before the next begins and its time goes to
    /// <see cref="PassTimes"/>. A profiling aid (default off): the waits stall the pipeline, so frames get slower.
    /// </summary>
    public bool MeasurePasses { get; set; }

    /// <summary>What each pass of the last frame cost while <see cref="MeasurePasses"/> was on (zeros otherwise).</summary>
    public RenderPassTimes PassTimes { get; private set; }

    /// <summary>Waits until OpenGL has carried out every command given so far (a profiling aid; it stalls the pipeline).</summary>
    public static void FinishGl() => GlDirect.Finish();

    private long _passMark;
    private int _textureBinds;

    /// <summary>Milliseconds since the last mark, after OpenGL finished what it was given (0 when not measuring).</summary>
    private double PassTime()
    {
        if (!MeasurePasses) return 0;
        GlDirect.Finish();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = (now - _passMark) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _passMark = now;
        return ms;
    }

    private void BindTexture(uint id)
    {
        _textureBinds++;
        Rlgl.EnableTexture(id);
    }

    /// <summary>The view-projection of the last frame (row vectors), for tests and tools.</summary>
    public Matrix4x4 LastViewProjection { get; private set; }

    /// <summary>True between <see cref="Open"/> and <see cref="Dispose"/>: the shaders and textures
    /// exist.</summary>
    public bool IsOpen => _scene != null;

    /// <inheritdoc/>
    /// <remarks>Once open: the frame is cleared to the fog colour, and the sky fills whatever no surface covers.</remarks>
    public bool CoversWindow => IsOpen;

    /// <summary>
    /// Starts making the named textures on worker threads (before a window exists, so that it runs while
    /// the window opens); the renderer takes them as surfaces first need them. Once per process.
    /// </summary>
    public static void StartMakingTextures() => Textures.StartMaking();

    /// <inheritdoc/>
    public unsafe void Open(Engine engine)
    {
        _engine = engine;
        foreach (int v in (ReadOnlySpan<int>)[0, Shaders.WithShadows, Shaders.WithPointLights])
        {
            var (vertex, fragment) = Shaders.SceneFor(v, GlDirect.Available);
            var program = GpuProgram.Compile("scene", vertex, fragment);
            _scenes[v] = program;
            _su[v] = new SceneUniforms(program);
            program.Use();
            GpuProgram.Set(program.Location("texture0"), 0);
            GpuProgram.Set(program.Location("shadowMap"), 1);
        }
        _scene = _scenes[0];
        _shadow = GpuProgram.Compile("shadow", Shaders.ShadowVertex, Shaders.ShadowFragment);
        SkyProgram(Shaders.SkyClouds | Shaders.SkyHills | Shaders.SkySun);
        _sprite = GpuProgram.Compile("sprite", Shaders.SpriteVertex, Shaders.SpriteFragment);
        _pu = new SpriteUniforms(_sprite);
        _shadowLightVp = _shadow.Location("lightViewProj");
        _sprite.Use();
        GpuProgram.Set(_sprite.Location("texture0"), 0);
        Rlgl.DisableShader();

        _instances = new InstanceBuffer(4096);
        _sprites = new SpriteBatch();
        _textures = new Textures(engine.Log);

        float[] tri = [-1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f];
        _skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_skyVao);
        fixed (float* p = tri) _skyVbo = Rlgl.LoadVertexBuffer(p, tri.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, GpuMesh.GlFloat, false, 3 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _generation = RenderWorld.Of(engine).SceneGeneration;
    }

    /// <inheritdoc/>
    public void Draw(Engine engine, int width, int height)
    {
        if (_scene == null || width <= 0 || height <= 0) return;
        var world = RenderWorld.Of(engine);
        var settings = RenderSettings.Of(engine);
        if (world.SceneGeneration != _generation) DropSceneMeshes(world.SceneGeneration);

        Rlgl.DrawRenderBatchActive();
        PassTime();
        long switches0 = GpuProgram.Switches, uploads0 = GpuProgram.Uploads;
        _textureBinds = 0;
        var fog = settings.EffectiveFogColor;
        var cam = world.ActiveCamera;
        if (cam == null)
        {
            Rlgl.ClearColor(Byte(fog.R), Byte(fog.G), Byte(fog.B), 255);
            Rlgl.ClearScreenBuffers();
            Stats = new RenderStats(world.Renderers.Count, 0, 0, 0, 0, 0, false);
            return;
        }

        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var view = ClipSpace.View(camPos, camRot);
        var proj = ClipSpace.Perspective(cam.FieldOfView, width / (float)height, cam.Near, cam.Far);
        var viewProj = view * proj;
        LastViewProjection = viewProj;
        var frustum = Frustum.FromViewProjection(viewProj);
        var camFwd = Vector3.Transform(Vector3.UnitZ, camRot);

        var sky = settings.Sky;
        var sun = world.Sun;
        var sunDir = sun != null ? SafeDirection(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        var sunColor = sun != null ? Scale(sun.Color * sky.SunTint, sun.Intensity) : Color.Black;
        int quality = settings.QualityLevel;
        bool wantShadows = sun != null && sun.Shadows && settings.ShadowsAtQuality;
        ShadowMap? map = wantShadows ? ShadowMapFor(settings.EffectiveShadowLevel == RenderSettings.HighestQuality ? 2048 : 1024) : null;

        int points = PickPointLights(world, camPos, quality == RenderSettings.LowestQuality ? 4 : Shaders.MaxPointLights);

        Prepare(world);

        // ---- Collect: cull, group, write instances ----
        var instances = _instances!;
        instances.Clear();
        foreach (var g in _groups) { g.Count = 0; g.Nearest = float.MaxValue; }
        foreach (var g in _shadowGroups) g.Count = 0;
        int drawn = 0, casters = 0;
        var renderers = world.Renderers;
        // What the camera sees (and where the shadow map must reach), then what gets drawn and what casts.
        var fit = new ShadowFit(sunDir);
        int entries = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.Material == null) continue;
            var (gpu, drawScale) = Resolve(mesh);
            if (gpu.VertexCount == 0) continue;
            var model = r.Transform.WorldMatrix;
            if (drawScale != Vector3.One) model = Matrix4x4.CreateScale(drawScale) * model;
            var centre = Vector3.Transform(gpu.Center, model);
            float radius = gpu.HalfExtent.Length() * MaxAxisScale(model);
            bool visible = frustum.Intersects(centre, radius);
            if (visible && map != null && Vector3.Distance(centre, camPos) - radius < ShadowFit.Distance) fit.AddReceiver(centre, radius);
            if (!visible && (map == null || !r.CastShadows)) continue;
            _entries[entries++] = new Entry(r, gpu, model, centre, radius, visible);
        }
        ShadowPlacement placement = default;
        bool shadows = map != null && fit.Place(camPos, camRot, cam.FieldOfView, width / (float)height, cam.Near, map.Size, out placement);

        for (int e = 0; e < entries; e++)
        {
            ref readonly var entry = ref _entries[e];
            var mat = entry.Renderer.Material;
            bool visible = entry.Visible;
            bool caster = shadows && entry.Renderer.CastShadows && mat.Color.A > 0.5f && placement.Casts(entry.Centre, entry.Radius);
            if (!visible && !caster) continue;

            var c = mat.Color;
            var ts = mat.TextureScale;
            var to = mat.TextureOffset;
            int index = instances.Add(entry.Model, new Vector4(c.R, c.G, c.B, c.A), new Vector4(to.X, to.Y, ts.X, ts.Y), mat.Emission);
            if (visible)
            {
                var group = GroupOf(entry.Gpu, _textures!.For(mat.Texture), c.A < Opaque, LitByPointLight(entry.Centre, entry.Radius, points));
                group.Push(index);
                group.Nearest = MathF.Min(group.Nearest, Vector3.DistanceSquared(entry.Centre, camPos));
                drawn++;
            }
            if (caster)
            {
                ShadowGroupOf(entry.Gpu).Push(index);
                casters++;
            }
        }
        Array.Clear(_entries, 0, entries);

        // Near groups first, so the depth test spares the shading of what they hide.
        _groups.Sort(NearestFirst);

        // Lay each group's instances out as one run after the collected ones; only the runs go to the GPU.
        int collected = instances.Count;
        LayOut(_groups, instances, collected);
        LayOut(_shadowGroups, instances, collected);
        instances.Upload(collected);
        int calls = 0;
        double collectMs = PassTime();

        // ---- Shadow pass ----
        if (shadows)
        {
            // Only the corner of the map the rectangle needs is cleared and drawn.
            Rlgl.EnableFramebuffer(map!.Framebuffer);
            Rlgl.Viewport(0, 0, placement.Width, placement.Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, placement.Width, placement.Height);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableColorBlend();
            _shadow!.Use();
            GpuProgram.Set(_shadowLightVp, placement.LightViewProj);
            foreach (var g in _shadowGroups)
            {
                if (g.Count == 0) continue;
                DrawGroup(g, instances);
                calls++;
            }
            Rlgl.DisableScissorTest();
            Rlgl.DisableFramebuffer();
        }
        double shadowMs = PassTime();

        // ---- Main pass ----
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(Byte(fog.R), Byte(fog.G), Byte(fog.B), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ClipSpace.CullFrontFacesOfGl);
        Rlgl.DisableColorBlend();

        var ambient = settings.EffectiveAmbient;
        var groundAmbient = Color.Lerp(Scale(ambient, 0.55f), Scale(sky.Ground, 0.45f), 0.3f);

        float shadowTexel = shadows ? 1f / map!.Size : 0f;
        _frame = new FrameValues(viewProj, placement.Lookup, sunDir, sunColor, ambient, groundAmbient, camPos, fog, Shaders.FogFalloff(settings.FogDensity),
            new Vector2(shadowTexel, shadowTexel), placement.Limit, shadows ? 0.06f / placement.Far : 0f,
            shadows ? placement.Texel * 1.5f : 0f, points);
        _frameNumber++;
        int shadowBit = shadows ? Shaders.WithShadows : 0;
        Rlgl.ActiveTextureSlot(1);
        BindTexture(shadows ? map!.DepthTexture : _textures!.White);
        Rlgl.ActiveTextureSlot(0);

        UseScene(shadowBit, -1);
        foreach (var g in _groups)
        {
            if (g.Count == 0 || g.Transparent) continue;
            BindTexture(g.Texture);
            DrawGroup(g, instances);
            calls++;
        }
        calls += DrawPointLights(transparent: false, points, viewProj, width, height, instances);

        double opaqueMs = PassTime();

        // ---- Sky: only where nothing was drawn ----
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        int skyVariant = (sky.Stars > 0f ? Shaders.SkyStars : 0) | (sky.Clouds > 0f ? Shaders.SkyClouds : 0)
            | (sky.Hills > 0f ? Shaders.SkyHills : 0) | (sun != null && sky.SunSize > 0f ? Shaders.SkySun : 0);
        var skyProgram = SkyProgram(skyVariant);
        var ku = _ku[skyVariant];
        skyProgram.Use();
        Matrix4x4.Invert(viewProj, out var inverseViewProj);
        GpuProgram.Set(ku.InverseViewProj, inverseViewProj);
        GpuProgram.Set(ku.CameraPosition, camPos);
        GpuProgram.Set(ku.SunDirection, sunDir);
        GpuProgram.Set(ku.Zenith, sky.Zenith);
        GpuProgram.Set(ku.Horizon, sky.Horizon);
        GpuProgram.Set(ku.Ground, sky.Ground);
        GpuProgram.Set(ku.SunGlow, sun != null && sun.Intensity > 0f ? sky.SunGlow : Color.Black);
        GpuProgram.Set(ku.FogColor, fog);
        GpuProgram.Set(ku.CloudColor, sky.CloudColor);
        GpuProgram.Set(ku.CloudCover, sky.Clouds);
        GpuProgram.Set(ku.Stars, sky.Stars);
        GpuProgram.Set(ku.SunSize, sky.SunSize);
        GpuProgram.Set(ku.Hills, sky.Hills);
        GpuProgram.Set(ku.Time, (float)(engine.Time.UnscaledSinceStart % 10000.0));
        // The hills' profile on a unit of its own, so the shadow map stays bound for the transparent surfaces.
        Rlgl.ActiveTextureSlot(2);
        BindTexture(_textures!.HillsProfile);
        Rlgl.ActiveTextureSlot(0);
        BindTexture(_textures!.For("clouds"));
        Rlgl.EnableVertexArray(_skyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        calls++;
        double skyMs = PassTime();

        // ---- Transparent surfaces ----
        bool anyTransparent = false;
        foreach (var g in _groups) anyTransparent |= g.Count > 0 && g.Transparent;
        if (anyTransparent)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha); // before binding: it flushes raylib's batch
            UseScene(shadowBit, -1);
            foreach (var g in _groups)
            {
                if (g.Count == 0 || !g.Transparent) continue;
                BindTexture(g.Texture);
                DrawGroup(g, instances);
                calls++;
            }
            calls += DrawPointLights(transparent: true, points, viewProj, width, height, instances);
            Rlgl.DisableBackfaceCulling();
        }
        double transparentMs = PassTime();

        // ---- Particles and light glows ----
        int particles = DrawSprites(world, viewProj, camPos, camRot, frustum, fog, Shaders.FogFalloff(settings.FogDensity), points, ref calls);
        double spritesMs = PassTime();

        // Hand the window back to 2D drawing as raylib left it.
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ClipSpace.CullBackFacesOfGl);
        Stats = new RenderStats(renderers.Count, drawn, casters, calls, particles, points, shadows,
            (int)(GpuProgram.Switches - switches0), (int)(GpuProgram.Uploads - uploads0), _textureBinds);
        PassTimes = new RenderPassTimes(collectMs, shadowMs, opaqueMs, skyMs, transparentMs, spritesMs);
    }

    /// <summary>The sky program of <paramref name="variant"/>, compiled the first time a sky needs it.</summary>
    private GpuProgram SkyProgram(int variant)
    {
        if (_skies[variant] is { } made) return made;
        var program = GpuProgram.Compile("sky", Shaders.SkyVertex, Shaders.SkyFragmentFor(variant));
        _skies[variant] = program;
        _ku[variant] = new SkyUniforms(program);
        program.Use();
        GpuProgram.Set(program.Location("cloudNoise"), 0);
        GpuProgram.Set(program.Location("hillsProfile"), 2);
        return program;
    }

    /// <summary>
    /// Switches to scene variant <paramref name="variant"/> unless <paramref name="current"/> is it; the
    /// frame's values go to each variant once, the first time the frame uses it.
    /// </summary>
    private int UseScene(int variant, int current)
    {
        if (variant == current) return current;
        _scenes[variant]!.Use();
        if (_uniformsSetIn[variant] == _frameNumber) return variant;
        _uniformsSetIn[variant] = _frameNumber;
        ref readonly var f = ref _frame;
        var u = _su[variant];
        GpuProgram.Set(u.ViewProj, f.ViewProj);
        GpuProgram.Set(u.SunDirection, f.SunDirection);
        GpuProgram.Set(u.SunColor, f.SunColor);
        GpuProgram.Set(u.SkyAmbient, f.SkyAmbient);
        GpuProgram.Set(u.GroundAmbient, f.GroundAmbient);
        GpuProgram.Set(u.CameraPosition, f.CameraPosition);
        GpuProgram.Set(u.FogColor, f.FogColor);
        GpuProgram.Set(u.FogFalloff, f.FogFalloff);
        if ((variant & Shaders.WithShadows) != 0)
        {
            GpuProgram.Set(u.LightViewProj, f.LightViewProj);
            GpuProgram.Set(u.ShadowTexel, f.ShadowTexel);
            GpuProgram.Set(u.ShadowLimit, f.ShadowLimit);
            GpuProgram.Set(u.ShadowBias, f.ShadowBias);
            GpuProgram.Set(u.ShadowNormalOffset, f.ShadowNormalOffset);
        }
        return variant;
    }

    /// <summary>
    /// Adds each point light's light over the surfaces it reaches (opaque or transparent ones), drawn again
    /// with blending inside the rectangle of the window its range can cover, so only those pixels pay for
    /// it; the depth the surfaces left lets only their visible parts through. Returns the draw calls.
    /// </summary>
    private int DrawPointLights(bool transparent, int points, in Matrix4x4 viewProj, int width, int height, InstanceBuffer instances)
    {
        bool any = false;
        foreach (var g in _groups) any |= g.Count > 0 && g.Lit && g.Transparent == transparent;
        if (!any) return 0;
        int calls = 0;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Additive); // before binding: it flushes raylib's batch
        Rlgl.DisableDepthMask();
        UseScene(Shaders.WithPointLights, -1);
        var u = _su[Shaders.WithPointLights];
        Rlgl.EnableScissorTest();
        for (int i = 0; i < points; i++)
        {
            var p = _pointPos[i];
            if (!ClipSpace.ScreenRect(new Vector3(p.X, p.Y, p.Z), _pointRange[i], viewProj, width, height, out var x, out var y, out var w, out var h)) continue;
            Rlgl.Scissor(x, y, w, h);
            GpuProgram.Set(u.PointPosition, p);
            GpuProgram.Set(u.PointColor, _pointColor[i]);
            foreach (var g in _groups)
            {
                if (g.Count == 0 || !g.Lit || g.Transparent != transparent) continue;
                BindTexture(g.Texture);
                DrawGroup(g, instances);
                calls++;
            }
        }
        Rlgl.DisableScissorTest();
        if (transparent)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        return calls;
    }

    private int DrawSprites(RenderWorld world, in Matrix4x4 viewProj, Vector3 camPos, Quaternion camRot, in Frustum frustum,
        Color fog, float fogFalloff, int points, ref int calls)
    {
        var batch = _sprites!;
        batch.Clear();
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        int alphaQuads = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            var emitters = world.Emitters;
            for (int e = 0; e < emitters.Count; e++)
            {
                var em = emitters[e];
                if (em.Additive != additive) continue;
                var ps = em.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    ref readonly var p = ref ps[i];
                    float life = p.Life01;
                    float half = em.SizeAt(p.Size, life) * 0.5f;
                    if (!frustum.Intersects(p.Position, half)) continue;
                    var c = em.ColorAt(life);
                    if (c.A <= 0.003f) continue;
                    batch.Add(p.Position, right * half, up * half, new Vector4(c.R, c.G, c.B, c.A));
                }
            }
            if (pass == 0) alphaQuads = batch.Quads;
        }
        int particleQuads = batch.Quads;
        // A glow at each point light in use, so brake lights and sirens read at a glance.
        for (int i = 0; i < points; i++)
        {
            var pos = new Vector3(_pointPos[i].X, _pointPos[i].Y, _pointPos[i].Z);
            float half = Math.Clamp(_pointRange[i] * 0.12f, 0.15f, 1.2f);
            var c = _pointColor[i];
            float m = MathF.Max(MathF.Max(c.X, c.Y), MathF.Max(c.Z, 1e-4f));
            // A lamp right by the eye (the headlamp seen from the rider's seat) does not flare over the view.
            float near = Math.Clamp((Vector3.Distance(pos, camPos) - GlowFadeStart) / GlowFadeLength, 0f, 1f);
            if (near <= 0f) continue;
            batch.Add(pos, right * half, up * half, new Vector4(c.X / m, c.Y / m, c.Z / m, MathF.Min(1f, m) * near));
        }
        if (batch.Quads == 0) return 0;
        batch.Upload();

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        if (alphaQuads > 0)
        {
            // Blend changes flush raylib's own batch, which unbinds programs and textures: set it first.
            Rlgl.SetBlendMode(BlendMode.Alpha);
            UseSpriteProgram(viewProj, camPos, fog, fogFalloff, additive: false);
            batch.Draw(0, alphaQuads);
            calls++;
        }
        if (batch.Quads > alphaQuads)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            UseSpriteProgram(viewProj, camPos, fog, fogFalloff, additive: true);
            batch.Draw(alphaQuads, batch.Quads - alphaQuads);
            calls++;
        }
        return particleQuads;
    }

    private void UseSpriteProgram(in Matrix4x4 viewProj, Vector3 camPos, Color fog, float fogFalloff, bool additive)
    {
        _sprite!.Use();
        GpuProgram.Set(_pu.ViewProj, viewProj);
        GpuProgram.Set(_pu.CameraPosition, camPos);
        GpuProgram.Set(_pu.FogFalloff, fogFalloff);
        GpuProgram.Set(_pu.FogColor, fog);
        GpuProgram.Set(_pu.Additive, additive ? 1f : 0f);
        BindTexture(_textures!.Dot);
    }

    /// <summary>The nearest running point lights to the camera, at most <paramref name="max"/>.</summary>
    private int PickPointLights(RenderWorld world, Vector3 camPos, int max)
    {
        int n = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, camPos);
            int at = n;
            while (at > 0 && _pointDist[at - 1] > d) at--;
            if (at >= max) continue;
            int last = Math.Min(n, max - 1);
            for (int k = last; k > at; k--)
            {
                _pointDist[k] = _pointDist[k - 1];
                _pointPick[k] = _pointPick[k - 1];
            }
            _pointDist[at] = d;
            _pointPick[at] = l;
            if (n < max) n++;
        }
        for (int i = 0; i < n; i++)
        {
            var l = _pointPick[i]!;
            var p = l.Transform.Position;
            // The shader takes 1 / range² to find the fall-off without a square root.
            _pointPos[i] = new Vector4(p.X, p.Y, p.Z, 1f / (l.Range * l.Range));
            _pointRange[i] = l.Range;
            _pointColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1f);
            _pointPick[i] = null;
        }
        return n;
    }

    /// <summary>Whether any of the chosen point lights reaches a surface's bounding sphere (its light is then added over it).</summary>
    private bool LitByPointLight(Vector3 centre, float radius, int points)
    {
        for (int i = 0; i < points; i++)
        {
            var p = _pointPos[i];
            float reach = _pointRange[i] + radius;
            if (Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), centre) <= reach * reach) return true;
        }
        return false;
    }

    /// <summary>Below this alpha a surface is drawn with the transparent ones.</summary>
    private const float Opaque = 0.999f;

    /// <summary>
    /// When renderers came or went: uploads their meshes and makes the draw groups every one of them
    /// can fall in, with room for all, so a frame that first sees a part of the course allocates nothing.
    /// </summary>
    private void Prepare(RenderWorld world)
    {
        var renderers = world.Renderers;
        if (renderers.Count == _preparedCount && world.RendererChanges == _preparedChanges) return;
        _preparedCount = renderers.Count;
        _preparedChanges = world.RendererChanges;
        foreach (var g in _groups) g.Count = 0;
        foreach (var g in _shadowGroups) g.Count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Material == null) continue;
            var (gpu, _) = Resolve(r.Mesh);
            if (gpu.VertexCount == 0) continue;
            // Each renderer may be drawn with or without point lights: room in both groups.
            uint texture = _textures!.For(r.Material.Texture);
            bool transparent = r.Material.Color.A < Opaque;
            GroupOf(gpu, texture, transparent, lit: false).Count++;
            GroupOf(gpu, texture, transparent, lit: true).Count++;
            if (r.CastShadows) ShadowGroupOf(gpu).Count++;
        }
        foreach (var g in _groups) g.Reserve();
        foreach (var g in _shadowGroups) g.Reserve();
        _instances!.Reserve(renderers.Count * 2);
        if (_entries.Length < renderers.Count) _entries = new Entry[renderers.Count];
    }

    private Group GroupOf(GpuMesh gpu, uint texture, bool transparent, bool lit)
    {
        var key = new GroupKey(gpu, texture, transparent, lit);
        if (!_groupIndex.TryGetValue(key, out var group))
        {
            group = new Group(gpu, texture, transparent, lit);
            _groupIndex[key] = group;
            _groups.Add(group);
        }
        return group;
    }

    private Group ShadowGroupOf(GpuMesh gpu)
    {
        if (!_shadowIndex.TryGetValue(gpu, out var group))
        {
            group = new Group(gpu, 0, false, false);
            _shadowIndex[gpu] = group;
            _shadowGroups.Add(group);
        }
        return group;
    }

    /// <summary>Surfaces lit by point lights first (they are near the lamps, which are near the camera), then nearest first within each.</summary>
    private static readonly Comparison<Group> NearestFirst = static (a, b) =>
        a.Lit != b.Lit ? (a.Lit ? -1 : 1) : a.Nearest.CompareTo(b.Nearest);

    private static void LayOut(List<Group> groups, InstanceBuffer instances, int uploadFrom)
    {
        foreach (var g in groups)
        {
            if (g.Count == 0) continue;
            g.First = instances.Count - uploadFrom;
            for (int k = 0; k < g.Count; k++) instances.Copy(g.Items[k]);
        }
    }

    private static void DrawGroup(Group g, InstanceBuffer instances)
    {
        Rlgl.EnableVertexArray(g.Mesh.Vao);
        instances.Bind(g.First);
        Rlgl.DrawVertexArrayInstanced(0, g.Mesh.VertexCount, g.Count);
        Rlgl.DisableVertexArray();
    }

    private (GpuMesh, Vector3) Resolve(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var found))
        {
            if (mesh.IsDynamic) found.Gpu.Refresh(mesh);
            return found;
        }
        var key = MeshGeometry.KeyOf(mesh, out var scale);
        if (!_geometry.TryGetValue(key, out var gpu))
        {
            gpu = mesh.IsDynamic ? GpuMesh.UploadDynamic(mesh) : GpuMesh.Upload(MeshGeometry.Build(key), key.Data != null);
            _geometry[key] = gpu;
        }
        _meshes[mesh] = (gpu, scale);
        return (gpu, scale);
    }

    /// <summary>After a scene change: forget the mesh objects and free the data meshes (surviving ones are uploaded again).</summary>
    private void DropSceneMeshes(int generation)
    {
        _generation = generation;
        _preparedCount = -1;
        _meshes.Clear();
        List<GeometryKey>? gone = null;
        foreach (var (key, gpu) in _geometry)
        {
            if (!gpu.IsCustom) continue;
            (gone ??= new()).Add(key);
        }
        if (gone == null) return;
        foreach (var key in gone)
        {
            var gpu = _geometry[key];
            _geometry.Remove(key);
            RemoveGroupsOf(gpu);
            gpu.Dispose();
        }
    }

    private void RemoveGroupsOf(GpuMesh gpu)
    {
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            var g = _groups[i];
            if (g.Mesh != gpu) continue;
            _groups.RemoveAt(i);
            _groupIndex.Remove(new GroupKey(g.Mesh, g.Texture, g.Transparent, g.Lit));
        }
        if (_shadowIndex.Remove(gpu, out var sg)) _shadowGroups.Remove(sg);
    }

    private ShadowMap? ShadowMapFor(int size)
    {
        if (_shadowMapFailed) return null;
        if (_shadowMap != null && _shadowMap.Size == size) return _shadowMap;
        _shadowMap?.Dispose();
        _shadowMap = ShadowMap.Create(size);
        if (_shadowMap == null)
        {
            _shadowMapFailed = true;
            _engine?.Log.Warning("Shadows are off: this GPU cannot make a depth frame buffer.");
        }
        return _shadowMap;
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Vector3 SafeDirection(Vector3 d) =>
        d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : -Vector3.UnitY;

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_scene == null) return;
        foreach (var g in _geometry.Values) g.Dispose();
        _geometry.Clear();
        _meshes.Clear();
        _groups.Clear();
        _groupIndex.Clear();
        _shadowGroups.Clear();
        _shadowIndex.Clear();
        _instances?.Dispose();
        _sprites?.Dispose();
        _textures?.Dispose();
        _shadowMap?.Dispose();
        if (_skyVao != 0) Rlgl.UnloadVertexArray(_skyVao);
        if (_skyVbo != 0) Rlgl.UnloadVertexBuffer(_skyVbo);
        foreach (var program in _scenes) program?.Dispose();
        Array.Clear(_scenes);
        _shadow?.Dispose();
        foreach (var program in _skies) program?.Dispose();
        Array.Clear(_skies);
        _sprite?.Dispose();
        _scene = null;
    }

    private readonly record struct GroupKey(GpuMesh Mesh, uint Texture, bool Transparent, bool Lit);

    /// <summary>The values every scene variant gets once per frame.</summary>
    private readonly record struct FrameValues(Matrix4x4 ViewProj, Matrix4x4 LightViewProj, Vector3 SunDirection, Color SunColor,
        Color SkyAmbient, Color GroundAmbient, Vector3 CameraPosition, Color FogColor, float FogFalloff,
        Vector2 ShadowTexel, Vector2 ShadowLimit, float ShadowBias, float ShadowNormalOffset, int PointLights);

    /// <summary>Renderers drawn with one call: one geometry, one texture, opaque or not, reached by point lights or not.</summary>
    private sealed class Group(GpuMesh mesh, uint texture, bool transparent, bool lit)
    {
        public readonly GpuMesh Mesh = mesh;
        public readonly uint Texture = texture;
        public readonly bool Transparent = transparent;
        public readonly bool Lit = lit;
        public int[] Items = new int[16];
        public int Count;
        public int First;
        public float Nearest;

        /// <summary>Makes room for <see cref="Count"/> items (counted by the caller) and empties the group.</summary>
        public void Reserve()
        {
            if (Items.Length < Count) Items = new int[Count];
            Count = 0;
        }

        public void Push(int index)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = index;
        }
    }

    private readonly struct SceneUniforms(GpuProgram p)
    {
        public readonly int ViewProj = p.Location("viewProj"), LightViewProj = p.Location("lightViewProj");
        public readonly int ShadowNormalOffset = p.Location("shadowNormalOffset"), SunDirection = p.Location("sunDirection");
        public readonly int SunColor = p.Location("sunColor"), SkyAmbient = p.Location("skyAmbient"), GroundAmbient = p.Location("groundAmbient");
        public readonly int CameraPosition = p.Location("cameraPosition"), FogColor = p.Location("fogColor"), FogFalloff = p.Location("fogFalloff");
        public readonly int ShadowLimit = p.Location("shadowLimit"), ShadowTexel = p.Location("shadowTexel"), ShadowBias = p.Location("shadowBias");
        public readonly int PointPosition = p.Location("pointPosition"), PointColor = p.Location("pointColor");
    }

    /// <summary>A renderer of this frame that is seen or may cast a shadow, with its placement.</summary>
    private readonly record struct Entry(MeshRenderer Renderer, GpuMesh Gpu, Matrix4x4 Model, Vector3 Centre, float Radius, bool Visible);

    private readonly struct SkyUniforms(GpuProgram p)
    {
        public readonly int InverseViewProj = p.Location("inverseViewProj"), CameraPosition = p.Location("cameraPosition");
        public readonly int SunDirection = p.Location("sunDirection"), Zenith = p.Location("zenith"), Horizon = p.Location("horizon");
        public readonly int Ground = p.Location("ground"), SunGlow = p.Location("sunGlow"), FogColor = p.Location("fogColor");
        public readonly int CloudColor = p.Location("cloudColor"), CloudCover = p.Location("cloudCover"), Stars = p.Location("stars");
        public readonly int SunSize = p.Location("sunSize"), Time = p.Location("time"), Hills = p.Location("hills");
    }

    private readonly struct SpriteUniforms(GpuProgram p)
    {
        public readonly int ViewProj = p.Location("viewProj"), CameraPosition = p.Location("cameraPosition");
        public readonly int FogFalloff = p.Location("fogFalloff"), FogColor = p.Location("fogColor"), Additive = p.Location("additive");
    }
}
