using System.Runtime.CompilerServices;
using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a place in the hierarchy, a pose, and components.
/// Positions are metres, +y is up and +z is forward. Rotations use yaw about y, pitch about x and roll about z.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; internal set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public SceneObject? Parent { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesLoads { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;
    public SceneObject ChildAt(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    // ---- activity ------------------------------------------------------------------------------------------------

    public bool IsOn => _activeSelf;

    public bool IsOnInTree
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetOn(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.RefreshHierarchy(this);
    }

    public void KeepAcrossLoads()
    {
        if (Parent is not null) SetParent(null);
        SurvivesLoads = true;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.QueueDestroy(this);

    // ---- hierarchy -----------------------------------------------------------------------------------------------

    /// <summary>Re-parents the object; its world pose is kept when <paramref name="keepWorldPose"/> is set.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        var pos = Position;
        var rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
        }
        Scene.RefreshHierarchy(this);
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the subtree below this object (inactive objects included).</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    // ---- components ----------------------------------------------------------------------------------------------

    // Called for every component a scene load makes: compiled fully at once (see Scene.CreateObject).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T Add<T>(T component) where T : Component
    {
        if (component.Object is not null) throw new InvalidOperationException("Component already belongs to an object.");
        component.Object = this;
        _components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var c in _children) c.GetAllInChildren(into);
    }

    internal void RemoveComponentsForDestroy() => _components.Clear();
    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    // ---- pose ----------------------------------------------------------------------------------------------------

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.ToWorldPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.ToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World scale, ignoring any shear a rotated parent could add.</summary>
    public Vector3 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    /// <summary>Euler angles in degrees, each in [0, 360): x pitch, y yaw, z roll.</summary>
    public Vector3 RotationDegrees
    {
        get => Euler.ToDegrees(Rotation);
        set => Rotation = Euler.FromDegrees(value);
    }

    public Vector3 LocalRotationDegrees
    {
        get => Euler.ToDegrees(LocalRotation);
        set => LocalRotation = Euler.FromDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 ToWorldPoint(Vector3 local) => Position + Vector3.Transform(local * WorldScale, Rotation);

    public Vector3 ToLocalPoint(Vector3 world)
    {
        var scale = WorldScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Safe(p.X, scale.X), Safe(p.Y, scale.Y), Safe(p.Z, scale.Z));
    }

    public Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 ToLocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Euler.Facing(dir, up);
    }

    /// <summary>World matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(WorldScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    private static float Safe(float v, float s) => MathF.Abs(s) < 1e-12f ? 0f : v / s;

    public override string ToString() => Name;
}
