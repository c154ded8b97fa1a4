namespace Curbside.Engine.Physics;

/// <summary>The physics world of one loaded scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step, followed by trigger and collision callbacks.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
