namespace Curbside.Engine;

/// <summary>A named builder that makes a fresh copy of an object tree each time it is instantiated.</summary>
public sealed class Prefab(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    internal void BuildInto(SceneObject root) => build(root);
}
