using System.Numerics;

namespace Curbside.Game.Driving;

/// <summary>A box of a body, in the vehicle's own space (+z forward), tipped back by <see cref="Pitch"/> degrees.</summary>
public readonly record struct BodyBox(Vector3 Centre, Vector3 Size, float Pitch = 0f)
{
    public BodyBox(float x, float y, float z, float sx, float sy, float sz, float pitch = 0f)
        : this(new Vector3(x, y, z), new Vector3(sx, sy, sz), pitch) { }

    public BodyBox Raised(float dy) => this with { Centre = Centre + new Vector3(0f, dy, 0f) };
}

/// <summary>
/// The shape of a vehicle of the car family: its painted boxes in three groups (one renderer each, so a paint
/// reaches the whole body), its trim, glass and chrome, its volumes, the hinged cover the loading opens, and where
/// its lamps and cab pieces sit. The pickup the game began with is the default.
/// </summary>
public sealed record VehicleBody
{
    public static VehicleBody Pickup { get; } = new();

    /// <summary>The main painted shell: drawn by the renderer on the vehicle's own object.</summary>
    public BodyBox[] Paint { get; init; } =
    [
        new(0f, 0.85f, 0f, 1.9f, 0.5f, 5.2f), new(0f, 1.2f, 1.82f, 1.86f, 0.22f, 1.55f), new(0f, 1.45f, 0.45f, 1.84f, 0.7f, 1.9f),
    ];

    /// <summary>Painted panels (bed walls, doors, tailgate).</summary>
    public BodyBox[] Panels { get; init; } =
    [
        new(-0.93f, 1.35f, -1.55f, 0.08f, 0.5f, 2.1f), new(0.93f, 1.35f, -1.55f, 0.08f, 0.5f, 2.1f), new(0f, 1.35f, -2.6f, 1.86f, 0.5f, 0.08f),
    ];

    /// <summary>The painted roof.</summary>
    public BodyBox[] Roof { get; init; } = [new(0f, 1.83f, 0.4f, 1.7f, 0.08f, 1.6f)];

    public BodyBox[] Trim { get; init; } =
    [
        new(0f, 0.72f, 2.66f, 1.96f, 0.18f, 0.16f), new(0f, 0.72f, -2.66f, 1.96f, 0.18f, 0.16f), new(0f, 1.12f, -1.55f, 1.8f, 0.06f, 2.05f),
    ];

    public BodyBox[] Glass { get; init; } =
    [
        new(0f, 1.56f, 1.41f, 1.7f, 0.5f, 0.06f, -25f), new(0f, 1.58f, -0.52f, 1.6f, 0.4f, 0.05f),
        new(-0.93f, 1.58f, 0.48f, 0.05f, 0.42f, 1.3f), new(0.93f, 1.58f, 0.48f, 0.05f, 0.42f, 1.3f),
    ];

    public BodyBox[] Chrome { get; init; } = [new(0f, 1.0f, 2.61f, 1.5f, 0.32f, 0.06f)];

    /// <summary>The lower box spans the whole vehicle and stands for it in zones; the upper one is the cab.</summary>
    public BodyBox Chassis { get; init; } = new(0f, 0.83f, 0f, 1.95f, 0.62f, 5.3f);
    public BodyBox Cab { get; init; } = new(0f, 1.5f, 0.55f, 1.85f, 0.72f, 2.1f);

    /// <summary>The hinge of the cover the loading opens, and the lid, which reaches back from it.</summary>
    public Vector3 CoverHinge { get; init; } = new(0f, 1.62f, -0.55f);
    public Vector3 Lid { get; init; } = new(1.84f, 0.05f, 2.05f);

    public float ArchHeight { get; init; } = 1.02f;
    public float HeadLampZ { get; init; } = 2.64f;
    public float HeadLampY { get; init; } = 1.02f;
    public float BackLampZ { get; init; } = -2.66f;
    public float BackLampY { get; init; } = 1.2f;
    public Vector3 SteeringWheel { get; init; } = new(-0.42f, 1.36f, 1.02f);
    public Vector3 DashboardCamera { get; init; } = new(-0.42f, 1.7f, 0.55f);

    /// <summary>The same body lifted by <paramref name="dy"/> metres (for taller wheels).</summary>
    public VehicleBody Raised(float dy) => this with
    {
        Paint = [.. Paint.Select(b => b.Raised(dy))],
        Panels = [.. Panels.Select(b => b.Raised(dy))],
        Roof = [.. Roof.Select(b => b.Raised(dy))],
        Trim = [.. Trim.Select(b => b.Raised(dy))],
        Glass = [.. Glass.Select(b => b.Raised(dy))],
        Chrome = [.. Chrome.Select(b => b.Raised(dy))],
        Chassis = Chassis.Raised(dy),
        Cab = Cab.Raised(dy),
        CoverHinge = CoverHinge + new Vector3(0f, dy, 0f),
        ArchHeight = ArchHeight + dy,
        HeadLampY = HeadLampY + dy,
        BackLampY = BackLampY + dy,
        SteeringWheel = SteeringWheel + new Vector3(0f, dy, 0f),
        DashboardCamera = DashboardCamera + new Vector3(0f, dy, 0f),
    };
}
