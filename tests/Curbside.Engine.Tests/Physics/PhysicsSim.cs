using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

/// <summary>A runtime with one scene built by the test, stepped with the fixed frame time.</summary>
internal sealed class PhysicsSim : IDisposable
{
    public PhysicsSim(Action<Scene> build)
    {
        Runtime = TestWorld.Create(build);
    }

    public Runtime Runtime { get; }
    public Scene Scene => Runtime.Scene;
    public PhysicsWorld Physics => Runtime.Scene.Physics;

    public void Frames(int count) => Runtime.StepFrames(count);

    public void Seconds(float seconds) => Runtime.StepSeconds(seconds);

    /// <summary>A static ground box whose top is at y = 0.</summary>
    public static SceneObject Ground(Scene scene, float size = 400f)
    {
        var ground = scene.CreateObject("Ground", tag: "Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add(new BoxVolume { Size = new Vector3(size, 1f, size) });
        return ground;
    }

    public static SceneObject Crate(Scene scene, string name, Vector3 position, float mass = 10f, string tag = "")
    {
        var crate = scene.CreateObject(name, tag: tag);
        crate.Position = position;
        crate.Add(new PhysicsBody { Mass = mass });
        crate.Add(new BoxVolume { Size = Vector3.One });
        return crate;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes down every trigger and collision call its object receives, with the physics step it came in.</summary>
internal sealed class ContactLog : Component, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Calls = [];
    public readonly List<Contact> Collisions = [];

    private long StepNow => Scene.Physics.StepCount;

    public void TriggerEnter(Volume other) => Calls.Add($"enter {other.Object.Name} @{StepNow}");
    public void TriggerStay(Volume other) => Calls.Add($"stay {other.Object.Name} @{StepNow}");
    public void TriggerExit(Volume other) => Calls.Add($"exit {other.Object.Name} @{StepNow}");

    public void CollisionBegin(in Contact contact)
    {
        Collisions.Add(contact);
        Calls.Add($"hit {contact.Other.Name} @{StepNow}");
    }

    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix + " ", StringComparison.Ordinal));

    /// <summary>The trigger calls with their step numbers dropped and runs of stays folded: "enter A, stay A…, exit A".</summary>
    public string Shape()
    {
        var parts = new List<string>();
        foreach (var call in Calls)
        {
            var text = call[..call.IndexOf(" @", StringComparison.Ordinal)];
            if (text.StartsWith("hit ", StringComparison.Ordinal)) continue;
            if (text.StartsWith("stay ", StringComparison.Ordinal) && parts.Count > 0 && parts[^1] == text + "…") continue;
            parts.Add(text.StartsWith("stay ", StringComparison.Ordinal) ? text + "…" : text);
        }
        return string.Join(", ", parts);
    }
}
