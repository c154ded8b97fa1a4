/*
 * Builds the extra scenery that sets one map of the ride city apart from another. Build makes one
 * root object per name, lets Market and Festival fill theirs, and returns them all switched off,
 * so the caller has to turn one on.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Scenes;

/// <summary>
/// The map list's maps as sections of the ride city, each switched on alone by the level loader: downtown as it is,
/// the harbour market with stalls along the quay road, and the festival with flags over the avenue.
/// </summary>
public static class MapSections
{
    /// <summary>
    /// The order is fixed: Build decorates index 1 as the market and index 2 as the festival. Index
    /// 0 stays an empty object, since downtown adds nothing.
    /// </summary>
    public static readonly string[] Names = ["Downtown", "Harbour market", "Festival"];

    public static SceneObject[] Build(Scene scene)
    {
        var sections = new SceneObject[Names.Length];
        for (var i = 0; i < sections.Length; i++)
        {
            sections[i] = scene.CreateObject("Map " + Names[i]);
        }
        Market(scene, sections[1]);
        Festival(scene, sections[2]);
        foreach (var s in sections) s.SetOn(false);
        return sections;
    }

    private static void Market(Scene scene, SceneObject root)
    {
        Color[] awnings = [Color.Hex(0xe74c3c), Color.Hex(0xf1c40f), Color.Hex(0x27ae60), Color.Hex(0x2980b9)];
        var wood = new Material(Color.Hex(0x8e6e53), "stall");
        // Ten stalls stand 50 apart, from x = -250 to x = 200, all at z = -312.
        for (var i = 0; i < 10; i++)
        {
            var at = new Vector3(-250f + i * 50f, 0f, -300f - 12f);
            MeshRenderer.CreatePart(root, "Stall", Mesh.Box(3f, 1f, 2f), wood, at + new Vector3(0f, 0.5f, 0f));
            MeshRenderer.CreatePart(root, "Awning", Mesh.Box(3.4f, 0.1f, 2.4f), new Material(awnings[i % awnings.Length], "awning"), at + new Vector3(0f, 2.3f, 0f));
        }
    }

    private static void Festival(Scene scene, SceneObject root)
    {
        Color[] flags = [Color.Hex(0xff6b81), Color.Hex(0x70a1ff), Color.Hex(0xeccc68), Color.Hex(0x7bed9f)];
        var pole = new Material(Color.Hex(0x57606f), "pole");
        // Eleven rows run from -250 to 250. The six flags of a row hang between the poles at x =
        // ±9, from -7.5 to 7.5 in steps of 3; the last two repeat the first two colours.
        for (var z = -250f; z <= 250f; z += 50f)
        {
            MeshRenderer.CreatePart(root, "Pole", Mesh.Cylinder(0.12f, 7f, 8), pole, new Vector3(-9f, 3.5f, z));
            MeshRenderer.CreatePart(root, "Pole", Mesh.Cylinder(0.12f, 7f, 8), pole, new Vector3(9f, 3.5f, z));
            for (var k = 0; k < 6; k++)
                MeshRenderer.CreatePart(root, "Flag", Mesh.Box(0.6f, 0.8f, 0.04f), new Material(flags[k % flags.Length], "flag") { Emission = flags[k % flags.Length] * 0.2f },
                    new Vector3(-7.5f + k * 3f, 6.2f, z));
        }
    }
}
