using System.Runtime.CompilerServices;

namespace Curbside.Engine;

/// <summary>Progress of a scene loaded in the background: moves over several frames, holds 0.9 for one frame once
/// loaded, and reaches 1 at the switch.</summary>
public sealed class SceneLoading
{
    internal SceneLoading(string name, int frames)
    {
        Name = name;
        TotalFrames = frames;
    }

    public string Name { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int TotalFrames { get; }
    internal int FramesDone;
}

/// <summary>What a scene is for: one a player reaches, or one kept for development and benchmarks (hidden from the
/// lists a player sees).</summary>
public enum SceneKind { Game, Dev }

/// <summary>The registered scenes, by name and build index, and switching between them at the end of a frame.</summary>
public sealed class SceneDirector
{
    /// <summary>How many frames a background load takes before it switches.</summary>
    public const int BackgroundFrames = 8;

    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<Scene> Build, SceneKind Kind)> _registry = [];
    private string? _pending;
    private SceneLoading? _background;

    internal SceneDirector(Runtime runtime)
    {
        _runtime = runtime;
        Active = new Scene(runtime, "", -1) { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public string ActiveName => Active.Name;
    public int ActiveIndex => Active.BuildIndex;

    /// <summary>Every registered scene, in build-index order.</summary>
    public IReadOnlyList<string> Names => _registry.Select(r => r.Name).ToList();

    /// <summary>The scenes a player may be offered (no development or benchmark scene), in build-index order.</summary>
    public IReadOnlyList<string> GameNames => _registry.Where(r => r.Kind == SceneKind.Game).Select(r => r.Name).ToList();

    /// <summary>Adds a scene; its build index is its place in the order of registration.</summary>
    public void Register(string name, Action<Scene> build, SceneKind kind = SceneKind.Game)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene \"{name}\" is registered twice.");
        _registry.Add((name, build, kind));
    }

    public SceneKind KindOf(string name) => Exists(name) ? _registry[IndexOf(name)].Kind : SceneKind.Game;

    public int IndexOf(string name) => _registry.FindIndex(r => r.Name == name);
    public bool Exists(string name) => IndexOf(name) >= 0;

    // The latest request wins: a direct load drops a background load in progress, and a background load drops a
    // direct one still pending, so an old request never pulls the player out of the scene asked for last.

    /// <summary>Switches to <paramref name="name"/> at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!Exists(name))
        {
            _runtime.Log.Error($"Scene \"{name}\" is not registered");
            return;
        }
        _pending = name;
        _background = null;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count)
        {
            _runtime.Log.Error($"No scene has build index {buildIndex}");
            return;
        }
        _pending = _registry[buildIndex].Name;
        _background = null;
    }

    /// <summary>Loads over several frames; the returned progress reaches 1 when the scene switches. Null if unknown.</summary>
    public SceneLoading? LoadInBackground(string name)
    {
        if (!Exists(name))
        {
            _runtime.Log.Error($"Scene \"{name}\" is not registered");
            return null;
        }
        _pending = null;
        _background = new SceneLoading(name, BackgroundFrames);
        return _background;
    }

    /// <summary>Builds <paramref name="name"/> at once (used at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        if (!Exists(name))
        {
            _runtime.Log.Error($"Scene \"{name}\" is not registered");
            return;
        }
        _pending = null;
        _background = null;
        Switch(name);
    }

    /// <summary>Runs at the end of a frame: advances a background load and makes a pending switch.</summary>
    internal void EndOfFrame()
    {
        if (_background is { } bg && _pending is null)
        {
            bg.FramesDone++;
            bg.Progress = Math.Min(0.9f, bg.FramesDone / (float)bg.TotalFrames);
            // Loaded at 0.9, it switches a frame later, so a loading bar is seen to get there.
            if (bg.FramesDone > bg.TotalFrames) _pending = bg.Name;
        }
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        Switch(name);
        if (_background is { } done && done.Name == name)
        {
            done.Progress = 1f;
            done.IsDone = true;
            _background = null;
        }
    }

    /// <summary>How long the last switch took to unload the old scene and to build the new one (benchmarks).</summary>
    public TimeSpan LastUnload { get; private set; }

    /// <summary>Raised with the scene's name once the old scene is gone and before the new one is built, so a
    /// recorder can note the state the new scene starts from (the store, the random seed).</summary>
    public event Action<string>? Building;
    public TimeSpan LastBuild { get; private set; }

    // Runs once per scene load: compiled fully at once, since tiering would leave it unoptimised for a player's
    // first few dozen loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Switch(string name)
    {
        _runtime.Store.Flush();
        var index = IndexOf(name);
        var old = Active;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var survivors = old.Unload();
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastUnload = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1);
        var scene = new Scene(_runtime, name, index);
        Active = scene;
        _runtime.Clock.SceneLoaded();
        _runtime.Pauses.SceneChanged();
        foreach (var s in survivors) scene.Adopt(s, old);
        Building?.Invoke(name);
        using (scene.Build())
        {
            _registry[index].Build(scene);
            scene.IsLoaded = true;
        }
        LastBuild = System.Diagnostics.Stopwatch.GetElapsedTime(t1);
    }
}
