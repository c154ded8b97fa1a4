using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>The six paints of the garage, in picker order, with their prices. Paint 0 is what a vehicle never painted
/// wears, so it costs nothing.</summary>
public static class Paints
{
    public static readonly (string Name, uint Rgb, int Price)[] List =
    [
        ("Signal red", 0xc0392b, 0),
        ("Harbour blue", 0x1f5fa8, 150),
        ("Lime", 0x6ab04c, 200),
        ("Taxi yellow", 0xf5b71a, 250),
        ("Graphite", 0x3b3f46, 300),
        ("Pearl white", 0xe9ecef, 400),
    ];

    public static int[] Prices => [.. List.Select(p => p.Price)];

    /// <summary>Fresh materials for one scene: a scene may change them (the picker does), so none is shared.</summary>
    public static Material[] Materials() =>
        [.. List.Select(p => new Material(Color.Hex(p.Rgb), "paint " + p.Name) { Specular = 0.35f })];
}
