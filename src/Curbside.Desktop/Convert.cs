using System.Numerics;

namespace Curbside.Desktop;

/// <summary>
/// Our world is left-handed (+z forward); the drawing library's is right-handed. Mirroring z maps one onto the
/// other without mirroring the picture; triangle winding flips with it, so meshes swap two corners on upload.
/// </summary>
internal static class Convert
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of ours (row vectors) as the library expects it for a mesh uploaded with z mirrored.</summary>
    public static Matrix4x4 ModelToGl(Matrix4x4 world) => Matrix4x4.Transpose(FlipZ * world * FlipZ);

    public static Raylib_cs.Color ToRl(Engine.Color c, float alpha = 1f) =>
        new(c.RByte, c.GByte, c.BByte, (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255f), 0, 255));

    public static Vector3 Rgb(Engine.Color c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);
}
