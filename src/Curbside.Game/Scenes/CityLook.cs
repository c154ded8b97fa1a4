using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Scenes;

/// <summary>
/// How the city's buildings look, quarter by quarter: the old town in the north-west (brick and sand, doors and
/// corner shops), offices of glass in the north-east, a shopping quarter in pastels in the south-west, warehouses and
/// flats by the harbour in the south-east. Walls and roofs are made here as shared meshes, so the same city built
/// again is the same meshes and the merge's cache serves it.
/// </summary>
public static class CityLook
{
    public readonly record struct District(string Name, Color[] Walls, int[] Styles, Color RoofColor, Color Leaves);

    /// <summary>The façade styles, by index; a district names the ones it uses.</summary>
    public static readonly FacadeStyle[] Styles =
    [
        // Old town: narrow bays, tall windows in white frames.
        new(2.6f, 3.2f, 1.1f, 1.8f, Color.Hex(0x33404e), Color.Hex(0xe8e4da), FacadeGround.Doors, Color.Hex(0x2d6a4f), 3.6f),
        new(2.8f, 3.3f, 1.2f, 1.7f, Color.Hex(0x3b4a5c), Color.Hex(0xd9d2c0), FacadeGround.Shops, Color.Hex(0x2d6a4f), 4.2f),
        // Offices: wide glass, dark frames, lobbies.
        new(3.0f, 3.6f, 2.7f, 2.6f, Color.Hex(0x5d7f9e), Color.Hex(0x3a4048), FacadeGround.Lobby, Color.Hex(0x34495e), 5.0f),
        new(2.0f, 3.5f, 1.6f, 2.3f, Color.Hex(0x486a88), Color.Hex(0xa4adb6), FacadeGround.Lobby, Color.Hex(0x34495e), 4.6f),
        // Shopping quarter: shop fronts under coloured signs.
        new(3.0f, 3.2f, 1.4f, 1.6f, Color.Hex(0x3e4c58), Color.Hex(0xf4f1ea), FacadeGround.Shops, Color.Hex(0xc0392b), 4.4f),
        new(3.4f, 3.3f, 1.8f, 1.5f, Color.Hex(0x40505e), Color.Hex(0xe0dacb), FacadeGround.Shops, Color.Hex(0x2e86de), 4.4f),
        // Harbour: warehouses with strip windows and big doors, plain flats.
        new(4.5f, 4.0f, 3.8f, 1.1f, Color.Hex(0x3a4550), Color.Hex(0x2f3640), FacadeGround.Doors, Color.Hex(0x7f8c8d), 4.5f),
        new(3.2f, 2.9f, 1.5f, 1.3f, Color.Hex(0x36424d), Color.Hex(0xd0d0c8), FacadeGround.Doors, Color.Hex(0x7f8c8d), 3.2f),
    ];

    /// <summary>The four quarters, A (x &lt; 0, z &gt; 0), B, C, D as the ride names them.</summary>
    public static readonly District[] Districts =
    [
        new("old town", [Color.Hex(0xa0634d), Color.Hex(0xb9a48a), Color.Hex(0xd8d3c4), Color.Hex(0xc49a5a), Color.Hex(0x8e5a46)], [0, 0, 1], Color.Hex(0x5a4a42), Color.Hex(0x3f6b2a)),
        new("offices", [Color.Hex(0x8f9aa6), Color.Hex(0x6d8299), Color.Hex(0xc3cad2), Color.Hex(0x5c6670)], [2, 3], Color.Hex(0x4a4d52), Color.Hex(0x4d7a3a)),
        new("shops", [Color.Hex(0xe8c8a0), Color.Hex(0xc9d8b6), Color.Hex(0xe4b7b0), Color.Hex(0xf0e6d2), Color.Hex(0xb8cfe0)], [4, 5], Color.Hex(0x6b5b53), Color.Hex(0x5c8a2e)),
        new("harbour", [Color.Hex(0x7d8a8f), Color.Hex(0x9c8f7a), Color.Hex(0x6a7580), Color.Hex(0xb0a898)], [6, 6, 7], Color.Hex(0x3f4347), Color.Hex(0x49693a)),
    ];

    /// <summary>The district of a ground point: by its quarter of the city.</summary>
    public static District DistrictAt(float x, float z) => Districts[(x < 0f ? 0 : 1) + (z < 0f ? 2 : 0)];

    private const float Margin = 0.8f;

    /// <summary>Four walls <paramref name="width"/> by <paramref name="depth"/>, <paramref name="height"/> tall, from
    /// y = 0: each front in the style's bays, a plain strip at the corners and under the roof, the ground floor apart;
    /// <paramref name="offset"/> (in bays) sets which windows of it are lit.</summary>
    public static Mesh Walls(float width, float height, float depth, int style, int offset) =>
        Mesh.Shared(string.Create(CultureInfo.InvariantCulture, $"walls {width:R} {height:R} {depth:R} {style} {offset}"), () =>
        {
            var look = Styles[style];
            var b = new MeshBuilder();
            var (hw, hd) = (width * 0.5f, depth * 0.5f);
            // Each front: its outward normal, the corner where it starts (seen from outside, on the left) and its run.
            Front(b, new Vector3(hw, 0f, -hd), Vector3.UnitZ, Vector3.UnitX, depth, height, look, style, offset);
            Front(b, new Vector3(-hw, 0f, hd), -Vector3.UnitZ, -Vector3.UnitX, depth, height, look, style, offset + 37);
            Front(b, new Vector3(-hw, 0f, -hd), Vector3.UnitX, -Vector3.UnitZ, width, height, look, style, offset + 71);
            Front(b, new Vector3(hw, 0f, hd), -Vector3.UnitX, Vector3.UnitZ, width, height, look, style, offset + 13);
            return b.Build("walls");
        });

    private static void Front(MeshBuilder b, Vector3 start, Vector3 along, Vector3 normal, float length, float height,
        FacadeStyle look, int style, int offset)
    {
        var bays = (int)MathF.Floor((length - 2f * Margin) / look.Bay);
        var storeys = (int)MathF.Floor((height - look.GroundHeight - 0.9f) / look.Storey);
        if (bays < 1 || height < look.GroundHeight + 1f)
        {
            Quad(b, start, along, normal, 0f, length, 0f, height, -1, false, 0f);
            return;
        }
        var side = (length - bays * look.Bay) * 0.5f;
        var u0 = offset * look.Bay;
        Quad(b, start, along, normal, 0f, side, 0f, height, -1, false, 0f);
        Quad(b, start, along, normal, length - side, length, 0f, height, -1, false, 0f);
        Quad(b, start, along, normal, side, length - side, 0f, look.GroundHeight, style, true, u0);
        var top = look.GroundHeight + Math.Max(0, storeys) * look.Storey;
        if (storeys > 0) Quad(b, start, along, normal, side, length - side, look.GroundHeight, top, style, false, u0);
        Quad(b, start, along, normal, side, length - side, top, height, -1, false, 0f);
    }

    // A rectangle of a front from a0 to a1 along it and y0 to y1 up; painted with the style's storeys or ground floor,
    // or plain (style -1).
    private static void Quad(MeshBuilder b, Vector3 start, Vector3 along, Vector3 normal, float a0, float a1, float y0, float y1,
        int style, bool groundFloor, float u0)
    {
        if (a1 - a0 < 0.01f || y1 - y0 < 0.01f) return;
        Vector2 Uv(float a, float y) => style < 0 ? default : FacadeStyle.Coordinates(style, groundFloor, u0 + a - a0, y - y0);
        var p = b.AddVertex(start + along * a0 + Vector3.UnitY * y0, normal, Color.White, Uv(a0, y0));
        var q = b.AddVertex(start + along * a1 + Vector3.UnitY * y0, normal, Color.White, Uv(a1, y0));
        var r = b.AddVertex(start + along * a1 + Vector3.UnitY * y1, normal, Color.White, Uv(a1, y1));
        var t = b.AddVertex(start + along * a0 + Vector3.UnitY * y1, normal, Color.White, Uv(a0, y1));
        b.AddTriangle(p, q, r, normal);
        b.AddTriangle(p, r, t, normal);
    }

    /// <summary>A roof for walls <paramref name="width"/> by <paramref name="depth"/>, from y = 0 (the walls' top): a
    /// slab over the walls' edge, a parapet round it and some plant (air handlers, a stair house, a tank), placed
    /// by <paramref name="plant"/>.</summary>
    public static Mesh Roof(float width, float depth, float bay, int plant, Color colour) =>
        Mesh.Shared(string.Create(CultureInfo.InvariantCulture, $"roof {width:R} {depth:R} {bay:R} {plant} {colour}"), () =>
        {
            var b = new MeshBuilder();
            var rot = Quaternion.Identity;
            var slab = colour;
            var edge = Color.Lerp(colour, Color.Hex(0xc8c4ba), 0.55f);
            var kit = Color.Hex(0x9aa0a6);
            b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(width + 0.4f, 0.3f, depth + 0.4f), rot, slab);
            const float t = 0.3f, h = 0.9f;
            b.AddBox(new Vector3(0f, 0.3f + h * 0.5f, (depth + 0.4f - t) * 0.5f), new Vector3(width + 0.4f, h, t), rot, edge);
            b.AddBox(new Vector3(0f, 0.3f + h * 0.5f, -(depth + 0.4f - t) * 0.5f), new Vector3(width + 0.4f, h, t), rot, edge);
            b.AddBox(new Vector3((width + 0.4f - t) * 0.5f, 0.3f + h * 0.5f, 0f), new Vector3(t, h, depth + 0.4f - 2f * t), rot, edge);
            b.AddBox(new Vector3(-(width + 0.4f - t) * 0.5f, 0.3f + h * 0.5f, 0f), new Vector3(t, h, depth + 0.4f - 2f * t), rot, edge);
            var rng = new Random(plant);
            var room = new Vector2(width * 0.5f - 2.5f, depth * 0.5f - 2.5f);
            if (room.X < 1f || room.Y < 1f) return b.Build("roof");
            Vector3 Spot(float y) => new((float)(rng.NextDouble() * 2 - 1) * room.X, y, (float)(rng.NextDouble() * 2 - 1) * room.Y);
            // A stair house on most roofs, a unit or three of plant, now and then a tank.
            if (rng.Next(4) > 0) b.AddBox(Spot(1.6f), new Vector3(3f, 2.6f, 3.4f), rot, edge);
            var units = 1 + rng.Next(3);
            for (var i = 0; i < units; i++) b.AddBox(Spot(0.9f), new Vector3(2.2f, 1.2f, 1.6f), rot, kit);
            if (rng.Next(3) == 0) b.AddCylinder(Spot(1.9f), 1.1f, 3.2f, rot, Color.Hex(0x7b6a58), 10);
            return b.Build("roof");
        });
}
