namespace Curbside.Engine.Rendering;

// Earlier spellings, kept only so callers written against them still build; use MeshMerging.Merge.
// To be deleted once no caller uses them.
public static class StaticBatching
{
    public static List<MeshRenderer> Combine(SceneObject root, string name = "Merged") => MeshMerging.Merge(root, name);
}
