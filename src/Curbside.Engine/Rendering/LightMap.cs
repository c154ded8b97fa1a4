using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// The light of lamps that never move, worked out once over the ground: a grid of colours over (x, z), one texel a
/// <see cref="MetresPerTexel"/> square, as it falls on an upward face at ground level. A window adds it to every lit
/// pixel above that spot (fading with height) instead of working each lamp out per pixel every frame.
/// Texels hold the light divided by <see cref="Scale"/>, as RGBA bytes, rows from the lowest z.
/// </summary>
public sealed class LightMap
{
    /// <summary>Light up to this strength is kept (a spot under two overlapping lamps is brighter than one).</summary>
    public const float Scale = 2f;

    private LightMap(Vector2 min, float metresPerTexel, int width, int height, byte[] texels)
    {
        Min = min;
        MetresPerTexel = metresPerTexel;
        Width = width;
        Height = height;
        Texels = texels;
    }

    /// <summary>The (x, z) corner of texel (0, 0).</summary>
    public Vector2 Min { get; }
    public float MetresPerTexel { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Texels { get; }

    /// <summary>The (x, z) of the far corner.</summary>
    public Vector2 Max => Min + new Vector2(Width, Height) * MetresPerTexel;

    /// <summary>The light stored at ground point (x, z), 0 outside the map (nearest texel, for tests and tools).</summary>
    public Vector3 At(float x, float z)
    {
        var i = (int)MathF.Floor((x - Min.X) / MetresPerTexel);
        var j = (int)MathF.Floor((z - Min.Y) / MetresPerTexel);
        if (i < 0 || j < 0 || i >= Width || j >= Height) return Vector3.Zero;
        var k = (j * Width + i) * 4;
        return new Vector3(Texels[k], Texels[k + 1], Texels[k + 2]) * (Scale / 255f);
    }

    // ---- baking ---------------------------------------------------------------------------------------------------
    // The same lamps give the same map: a city loaded again reuses the one baked the first time.

    private const int KeptMaps = 4;
    private static readonly Dictionary<string, LightMap> Baked = [];
    private static readonly Lock BakedLock = new();

    /// <summary>Bakes the lit point and spot lights of <paramref name="lamps"/> at their current poses; null when none
    /// gives light.</summary>
    public static LightMap? Bake(IReadOnlyList<LightSource> lamps, float metresPerTexel = 1f)
    {
        var lit = new List<(Vector3 At, Vector3 Forward, Vector3 Light, float Range, float Cos)>();
        var recipe = new System.Text.StringBuilder(FormattableString.Invariant($"{metresPerTexel:R}"));
        foreach (var l in lamps)
        {
            if (l.Kind == LightKind.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            var at = l.Object.Position;
            var forward = l.Object.Forward;
            var cos = l.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Euler.RadiansPerDegree) : -2f;
            lit.Add((at, forward, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, l.Range, cos));
            recipe.Append(FormattableString.Invariant($";{at.X:R},{at.Y:R},{at.Z:R},{forward.X:R},{forward.Y:R},{forward.Z:R},{l.Color.R:R},{l.Color.G:R},{l.Color.B:R},{l.Intensity:R},{l.Range:R},{cos:R}"));
        }
        if (lit.Count == 0) return null;
        var key = recipe.ToString();
        lock (BakedLock)
            if (Baked.TryGetValue(key, out var hit)) return hit;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var l in lit)
        {
            min = Vector2.Min(min, new Vector2(l.At.X - l.Range, l.At.Z - l.Range));
            max = Vector2.Max(max, new Vector2(l.At.X + l.Range, l.At.Z + l.Range));
        }
        min = new Vector2(MathF.Floor(min.X / metresPerTexel), MathF.Floor(min.Y / metresPerTexel)) * metresPerTexel;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / metresPerTexel) + 1);
        var height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / metresPerTexel) + 1);
        var sum = new Vector3[width * height];
        foreach (var l in lit)
        {
            // Only the texels under the light's reach; each lit as an upward face at ground level, with the same
            // fall-off the per-pixel lights have.
            var i0 = Math.Max(0, (int)MathF.Floor((l.At.X - l.Range - min.X) / metresPerTexel));
            var i1 = Math.Min(width - 1, (int)MathF.Ceiling((l.At.X + l.Range - min.X) / metresPerTexel));
            var j0 = Math.Max(0, (int)MathF.Floor((l.At.Z - l.Range - min.Y) / metresPerTexel));
            var j1 = Math.Min(height - 1, (int)MathF.Ceiling((l.At.Z + l.Range - min.Y) / metresPerTexel));
            for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                var p = new Vector3(min.X + (i + 0.5f) * metresPerTexel, 0f, min.Y + (j + 0.5f) * metresPerTexel);
                var d = l.At - p;
                var d2 = d.LengthSquared();
                if (d2 >= l.Range * l.Range || d2 < 1e-8f) continue;
                var dist = MathF.Sqrt(d2);
                var dir = d / dist;
                var fade = 1f - dist / l.Range;
                fade *= fade;
                if (l.Cos > -1f)
                {
                    var along = Vector3.Dot(-dir, l.Forward);
                    var edge = l.Cos + 0.08f * (1f - l.Cos) + 0.01f;
                    var t = Math.Clamp((along - l.Cos) / (edge - l.Cos), 0f, 1f);
                    fade *= t * t * (3f - 2f * t);
                }
                sum[j * width + i] += l.Light * MathF.Max(dir.Y, 0f) * fade;
            }
        }
        var texels = new byte[width * height * 4];
        for (var k = 0; k < sum.Length; k++)
        {
            var c = Vector3.Clamp(sum[k] / Scale, Vector3.Zero, Vector3.One) * 255f;
            texels[k * 4] = (byte)MathF.Round(c.X);
            texels[k * 4 + 1] = (byte)MathF.Round(c.Y);
            texels[k * 4 + 2] = (byte)MathF.Round(c.Z);
            texels[k * 4 + 3] = 255;
        }
        var map = new LightMap(min, metresPerTexel, width, height, texels);
        lock (BakedLock)
        {
            if (Baked.Count >= KeptMaps) Baked.Clear();
            Baked[key] = map;
        }
        return map;
    }
}

/// <summary>Puts a <see cref="LightMap"/> into the scene's drawing while it is live.</summary>
public sealed class BakedLighting : Component
{
    public LightMap? Map { get; set; }

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
