
namespace Curbside.Engine.Rendering;

/// <summary>What a window draws: the live renderers, lights and cameras, and the atmosphere.</summary>
public sealed class RenderWorld
{
    private readonly LiveList<MeshRenderer> _renderers = new();
    private readonly LiveList<LightSource> _lights = new();
    private readonly List<CameraView> _cameras = [];
    private readonly List<Atmosphere> _atmospheres = [];
    private readonly List<BakedLighting> _baked = [];
    private readonly List<FacadeLook> _facades = [];
    private long _stamp;

    /// <summary>Quality and rendering resolution asked for by the game (lasts across scenes).</summary>
    public ViewSettings Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;
    public IReadOnlyList<LightSource> Lights => _lights.Items;
    public IReadOnlyList<CameraView> Cameras => _cameras;

    /// <summary>The scene's atmosphere (the one enabled last), or null for the default day look.</summary>
    public Atmosphere? Atmosphere => _atmospheres.Count > 0 ? _atmospheres[^1] : null;

    /// <summary>The camera that draws: highest depth, then the one enabled last; null when none is live.</summary>
    public CameraView? ActiveCamera
    {
        get
        {
            CameraView? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.ActivatedStamp > best.ActivatedStamp)) best = c;
            }
            return best;
        }
    }

    /// <summary>The light of the scene's unmoving lamps baked over the ground (the one enabled last), or null.</summary>
    public LightMap? BakedLight => _baked.Count > 0 ? _baked[^1].Map : null;

    /// <summary>The scene's façade styles (the one enabled last), or null.</summary>
    public FacadeLook? Facades => _facades.Count > 0 ? _facades[^1] : null;

    /// <summary>The brightest live directional light (the sun), or null.</summary>
    public LightSource? Sun
    {
        get
        {
            LightSource? best = null;
            foreach (var l in _lights.Items)
                if (l.Kind == LightKind.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(LightSource l) => _lights.Add(l);
    internal void Remove(LightSource l) => _lights.Remove(l);

    /// <summary>While a scene unloads, the renderers and lights it takes away are swept in one pass at the end.</summary>
    internal void DeferRemovals()
    {
        _renderers.Deferring = true;
        _lights.Deferring = true;
    }

    internal void SweepRemovals()
    {
        _renderers.Sweep();
        _lights.Sweep();
    }
    internal void Add(Atmosphere a) => AddOnce(_atmospheres, a);
    internal void Add(BakedLighting b) => AddOnce(_baked, b);
    internal void Remove(BakedLighting b) => _baked.Remove(b);
    internal void Add(FacadeLook f) => AddOnce(_facades, f);
    internal void Remove(FacadeLook f) => _facades.Remove(f);
    internal void Remove(Atmosphere a) => _atmospheres.Remove(a);

    internal void Add(CameraView c)
    {
        c.ActivatedStamp = ++_stamp;
        AddOnce(_cameras, c);
    }

    internal void Remove(CameraView c) => _cameras.Remove(c);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
