namespace Torvane.Platform.Rendering;

/// <summary>
/// The drawable parts of the scene: every running mesh renderer, light, camera and particle
/// emitter, kept up to date as components are enabled and disabled so a renderer never walks the
/// scene tree. It also moves the particles every frame, with or without a window, so a headless run
/// holds the same particle state as a windowed one.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    SystemOrder IEngineSystem.Order => SystemOrder.Render;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly Engine _engine;
    private int _emittersMade;

    private RenderWorld(Engine engine) => _engine = engine;

    /// <summary>The engine's render world, made and added as a system on first use.</summary>
    public static RenderWorld Of(Engine engine) => engine.GetSystem<RenderWorld>() ?? engine.AddSystem(new RenderWorld(engine));

    /// <summary>Every running mesh renderer, in no fixed order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    /// <summary>Every running light, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Every running camera, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Every running particle emitter, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Goes up by one each time a scene is unloaded (renderers drop per-scene GPU data then).</summary>
    public int SceneGeneration { get; private set; }

    /// <summary>The camera that draws: the running camera with the highest depth (the first of equals), or null.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (best == null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The sun: the first running directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in _lights)
            {
                if (l.Kind == LightKind.Directional) return l;
            }
            return null;
        }
    }

    /// <summary>Goes up by one each time a mesh renderer starts or stops running (renderers prepare their draw lists when it moves).</summary>
    public long RendererChanges { get; private set; }

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        RendererChanges++;
    }

    internal void Remove(MeshRenderer r)
    {
        SwapRemove(_renderers, r);
        RendererChanges++;
    }
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(ParticleEmitter p) => _emitters.Add(p);
    internal void Remove(ParticleEmitter p) => _emitters.Remove(p);

    /// <summary>A seed for a new emitter's random numbers, fixed by the engine seed and creation order.</summary>
    internal uint NextEmitterSeed()
    {
        _emittersMade++;
        uint h = (uint)_engine.Options.Seed * 2654435761u ^ (uint)_emittersMade * 40503u;
        return h == 0 ? 0x9E3779B9u : h;
    }

    // The draw order of opaque renderers does not matter, so removal may reorder.
    private static void SwapRemove(List<MeshRenderer> list, MeshRenderer r)
    {
        int i = list.IndexOf(r);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    /// <inheritdoc/>
    public void LateFrame()
    {
        float dt = _engine.Time.Delta;
        if (dt <= 0f) return;
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt);
    }

    /// <inheritdoc/>
    public void SceneUnloading() => SceneGeneration++;
}
