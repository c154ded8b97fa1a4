using Curbside.Engine.Physics;
using System.Runtime.CompilerServices;

namespace Curbside.Engine;

/// <summary>
/// The loaded world: its objects, the step lists of their components, and its physics world.
/// Lists are never changed while they are iterated: starts are queued for the next frame and destroys wait for the
/// end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _creationBatch = [];
    private int _buildDepth;
    private bool _flushingCreations;

    internal readonly List<IFrameStep> FrameSteps = [];
    internal readonly List<IPhysicsStep> PhysicsSteps = [];
    internal readonly List<ILateStep> LateSteps = [];

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Physics = new PhysicsWorld(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>False while the scene is being built; creation calls wait until it is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Every component of the scene (inactive objects included), in the order they were added.</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    // ---- building ------------------------------------------------------------------------------------------------

    // Called for every object and component a scene load makes: compiled fully at once, so a player's first loads
    // do not run it unoptimised while the runtime waits to tier it up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SceneObject CreateObject(string name, SceneObject? parent = null, string tag = "")
    {
        var obj = new SceneObject(this, name) { Tag = tag };
        _objects.Add(obj);
        if (parent is not null) obj.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Creation calls of components added inside the batch wait until the outermost batch ends.</summary>
    public BuildBatch Build() => new(this);

    public readonly struct BuildBatch : IDisposable
    {
        private readonly Scene _scene;
        internal BuildBatch(Scene scene)
        {
            _scene = scene;
            scene._buildDepth++;
        }

        public void Dispose() => _scene.EndBuild();
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0 || !IsLoaded) return;
        FlushCreations();
    }

    // Runs once per scene load: compiled fully at once, since tiering would leave it unoptimised for a player's
    // first few dozen loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void FlushCreations()
    {
        // Creation calls may add more components, also in batches of their own (a prefab made in OnCreated); those
        // join the end of this loop instead of flushing from inside the call that is running.
        if (_flushingCreations) return;
        _flushingCreations = true;
        try
        {
            for (var i = 0; i < _creationBatch.Count; i++)
            {
                _creationBatch[i].InCreationBatch = false;
                RefreshLive(_creationBatch[i]);
            }
            _creationBatch.Clear();
        }
        finally
        {
            _flushingCreations = false;
        }
    }

    /// <summary>Makes a fresh copy of <paramref name="prefab"/> at the given pose.</summary>
    public SceneObject Spawn(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        using (Build())
        {
            var obj = CreateObject(prefab.Name, parent);
            obj.Position = position;
            obj.Rotation = rotation;
            prefab.BuildInto(obj);
            return obj;
        }
    }

    // ---- lifecycle plumbing --------------------------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        _components.Add(c);
        RefreshLive(c);
    }

    /// <summary>Brings one component's live state in line with its flags, making the calls that implies.</summary>
    // Called for every component a scene load makes (see CreateObject).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshLive(Component c)
    {
        if (c.Object is null || c.Object.Scene != this) return;
        var objActive = c.Object.IsOnInTree;
        if (!IsLoaded || _buildDepth > 0)
        {
            if (!c.InCreationBatch)
            {
                c.InCreationBatch = true;
                _creationBatch.Add(c);
            }
            return;
        }
        if (objActive && !c.IsCreated)
        {
            c.IsCreated = true;
            Runtime.Guard(c, static x => x.CallCreated());
            if (c.Object is null || c.Object.Scene != this) return;
            objActive = c.Object.IsOnInTree;
        }
        var shouldLive = objActive && c.Enabled && c.IsCreated && !c.Object.IsDestroyed;
        if (shouldLive == c.IsLive) return;
        c.IsLive = shouldLive;
        if (shouldLive)
        {
            Runtime.Guard(c, static x => x.CallActivated());
            if (!c.IsStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            Runtime.Guard(c, static x => x.CallDeactivated());
        }
    }

    /// <summary>Called when an object's own flag or parent changed: refreshes its whole subtree.</summary>
    internal void RefreshHierarchy(SceneObject root)
    {
        if (!root.IsOnInTree) StopRoutinesBelow(root);
        // Index loops over the live lists: components a callback adds mid-walk are refreshed too.
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        var children = root.Children;
        for (var i = 0; i < children.Count; i++) RefreshHierarchy(children[i]);
    }

    private void StopRoutinesBelow(SceneObject obj)
    {
        // An index loop: switching an object off (a lamp changing, a blinker) must not allocate an enumerator.
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++) Runtime.Routines.StopAll(comps[i]);
    }

    /// <summary>Runs the start calls owed and registers the components for their steps.</summary>
    internal void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            c.StartQueued = false;
            if (c.IsStarted || c.Object is null) continue;
            if (!c.IsLive)
            {
                continue; // starts when it next becomes live
            }
            c.IsStarted = true;
            if (c is IFrameStep f) FrameSteps.Add(f);
            if (c is IPhysicsStep p) PhysicsSteps.Add(p);
            if (c is ILateStep l) LateSteps.Add(l);
            Runtime.Guard(c, static x => x.CallStarted());
        }
        _startBatch.Clear();
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void RunDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        while (obj.Children.Count > 0) DestroyNow(obj.ChildAt(obj.Children.Count - 1));
        obj.DetachFromParentForDestroy();
        // Index loops: a callback may still add a component to the dying object; it goes down with it.
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Runtime.Routines.StopAll(c);
            Runtime.Scheduler.CancelAll(c);
            if (c.IsLive)
            {
                c.IsLive = false;
                Runtime.Guard(c, static x => x.CallDeactivated());
            }
        }
        obj.IsDestroyed = true;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsCreated) Runtime.Guard(c, static x => x.CallRemoved());
            // Again after the callbacks: a fade or a call started from OnDeactivated or OnRemoved must not outlive it.
            Runtime.Routines.StopAll(c);
            Runtime.Scheduler.CancelAll(c);
            _components.Remove(c);
            if (c is IFrameStep f) FrameSteps.Remove(f);
            if (c is IPhysicsStep p) PhysicsSteps.Remove(p);
            if (c is ILateStep l) LateSteps.Remove(l);
        }
        _objects.Remove(obj);
    }

    /// <summary>
    /// Destroys everything that does not survive loads, in one pass, and returns the survivors. The callbacks are
    /// those of destroying each object (deactivation, then removal; children before their parent), but nothing is
    /// taken out of a list one at a time: the scene's own lists go with it, and the runtime's routines, scheduled calls,
    /// renderers, lights and sound sources are swept once. The physics world goes first, so no body or volume is
    /// taken out of it and no trigger reports an exit into a scene that is going.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal List<SceneObject> Unload()
    {
        var survivors = new List<SceneObject>();
        var kept = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var o in _objects)
        {
            if (!o.SurvivesLoads || o.IsDestroyed || o.DestroyQueued) continue;
            survivors.Add(o);
            AddSubtree(kept, o);
        }
        var doomed = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.Parent is null && !kept.Contains(o)) doomed.Add(o);

        bool Dying(Component c) => c.Object is not { } o || !kept.Contains(o);
        Runtime.Routines.StopWhere(Dying);
        Runtime.Scheduler.CancelWhere(Dying);
        Physics.Dispose();
        Runtime.Graphics.DeferRemovals();
        Runtime.Sound.DeferRemovals();
        try
        {
            foreach (var o in doomed) Retire(o);
        }
        finally
        {
            Runtime.Graphics.SweepRemovals();
            Runtime.Sound.SweepRemovals();
        }
        // Again after the callbacks: a fade or a call started from OnDeactivated or OnRemoved must not outlive them.
        Runtime.Routines.StopWhere(Dying);
        Runtime.Scheduler.CancelWhere(Dying);
        _destroyQueue.Clear();
        return survivors;
    }

    private static void AddSubtree(HashSet<SceneObject> set, SceneObject root)
    {
        set.Add(root);
        var children = root.Children;
        for (var i = 0; i < children.Count; i++) AddSubtree(set, children[i]);
    }

    // Destroying one object of an unloading scene: the calls of DestroyNow, none of its list removals.
    private void Retire(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) Retire(children[i]);
        // Index loops: a callback may still add a component to the dying object; it goes down with it.
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            c.IsLive = false;
            Runtime.Guard(c, static x => x.CallDeactivated());
        }
        obj.IsDestroyed = true;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].IsCreated) Runtime.Guard(comps[i], static x => x.CallRemoved());
    }

    /// <summary>Moves a surviving object (and its subtree) from the old scene into this one.</summary>
    internal void Adopt(SceneObject root, Scene from)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            from._objects.Remove(o);
            _objects.Add(o);
            o.Scene = this;
            foreach (var c in o.Components)
            {
                from._components.Remove(c);
                _components.Add(c);
                if (c.IsStarted)
                {
                    if (c is IFrameStep f) FrameSteps.Add(f);
                    if (c is IPhysicsStep p) PhysicsSteps.Add(p);
                    if (c is ILateStep l) LateSteps.Add(l);
                }
                else if (c.StartQueued)
                {
                    _startQueue.Add(c); // its start was owed in the old scene, whose queue is gone
                }
            }
            foreach (var ch in o.Children) stack.Push(ch);
        }
    }

    // ---- lookups -------------------------------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, or null.</summary>
    // Components look each other up by type as a scene loads, each over thousands of components (the ride's
    // obstacles and pick-ups alone took 2 ms). Most name a sealed class, for which the exact type is all there is to
    // compare; a cast to a type parameter is a runtime look-up in the code every such type shares. Compiled fully at
    // once, as the rest of the load path.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? FindByType<T>() where T : class
    {
        var exact = typeof(T).IsSealed ? typeof(T) : null;
        foreach (var c in _components)
            if ((exact is null ? c is T : c.GetType() == exact) && c.Object.IsOnInTree) return (T)(object)c;
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on an active object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<T> FindAllByType<T>() where T : class
    {
        var exact = typeof(T).IsSealed ? typeof(T) : null;
        var list = new List<T>();
        foreach (var c in _components)
            if ((exact is null ? c is T : c.GetType() == exact) && c.Object.IsOnInTree) list.Add((T)(object)c);
        return list;
    }

    /// <summary>The first active object carrying <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindTagged(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.IsOnInTree) return o;
        return null;
    }

    public List<SceneObject> FindAllTagged(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.Tag == tag && o.IsOnInTree) list.Add(o);
        return list;
    }

    /// <summary>The first active object named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.IsOnInTree) return o;
        return null;
    }
}
