using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// A viewpoint at its object's pose looking along its forward axis. Exactly one live camera draws the 3D view: the
/// one with the highest <see cref="Depth"/>, and among equals the one enabled last, so enabling a special camera
/// takes over and disabling it hands back.
/// </summary>
public sealed class CameraView : Component
{
    internal long ActivatedStamp;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Width over height; 0 follows the window.</summary>
    public float Aspect { get; set; }

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }

    /// <summary>True when this camera is the one drawing.</summary>
    public bool IsDrawing => Runtime.Graphics.ActiveCamera == this;

    public void LookAt(Vector3 point) => Object.LookAt(point);

    /// <summary>Aspect used for a view of <paramref name="screen"/> pixels.</summary>
    public float AspectFor(Vector2 screen) => Aspect > 0f ? Aspect : screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;

    /// <summary>Pixel position (y up) of a world point on a screen of <paramref name="screen"/> pixels; z is the
    /// distance in front of the camera (negative: behind it).</summary>
    public Vector3 ToPixel(Vector3 world, Vector2 screen)
    {
        var local = Vector3.Transform(world - Object.Position, Quaternion.Inverse(Object.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        var f = 1f / MathF.Tan(FieldOfView * Euler.RadiansPerDegree * 0.5f);
        var x = local.X * f / (AspectFor(screen) * local.Z);
        var y = local.Y * f / local.Z;
        return new Vector3((x + 1f) * 0.5f * screen.X, (y + 1f) * 0.5f * screen.Y, local.Z);
    }

    /// <summary>The ray from the camera through a pixel (y up): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) RayThroughPixel(Vector2 pixel, Vector2 screen)
    {
        var t = MathF.Tan(FieldOfView * Euler.RadiansPerDegree * 0.5f);
        var x = (pixel.X / screen.X * 2f - 1f) * t * AspectFor(screen);
        var y = (pixel.Y / screen.Y * 2f - 1f) * t;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Object.Rotation));
        return (Object.Position, dir);
    }

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
