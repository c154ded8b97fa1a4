using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Driving;

/// <summary>
/// What the truck leaves in the air and on the road: puffs from the exhaust (thicker on the throttle), dust where its
/// wheels turn on grass, sparks where it strikes something hard, and dark skid marks where its tyres slide, which fade
/// away. Every piece comes from a fixed pool made at start, each with its own material to fade; nothing is made while
/// the truck drives.
/// </summary>
public sealed class TruckEffects : Component, IFrameStep, ICollisionHandler
{
    public const int PuffCount = 28;
    public const int SparkCount = 18;
    public const int SkidCount = 120;

    /// <summary>A tyre slides enough to mark the road past this slip (forward, or sideways).</summary>
    public const float SkidForwardSlip = 0.45f;
    public const float SkidSidewaysSlip = 0.3f;

    /// <summary>Seconds a skid mark lies, the last <see cref="SkidFadeSeconds"/> of them fading.</summary>
    public const float SkidSeconds = 14f;
    public const float SkidFadeSeconds = 5f;

    /// <summary>A strike this fast (m/s) throws sparks.</summary>
    public const float SparkSpeed = 6f;

    /// <summary>The wheels, front left, front right, rear left, rear right.</summary>
    public PhysicsWheel[] Wheels = [];

    /// <summary>The exhaust's end, in the truck's own space.</summary>
    public Vector3 Exhaust = new(-0.6f, 0.35f, -2.7f);

    private struct Piece
    {
        public SceneObject Object;
        public MeshRenderer Renderer;
        public Material Material;
        public Vector3 Velocity;
        public float Age, Life, Size, Grow, Alpha;
        public Color Colour;
        public bool Live;
    }

    private Piece[] _puffs = [];
    private Piece[] _sparks = [];
    private Piece[] _skids = [];
    private int _nextPuff, _nextSpark, _nextSkid;
    private readonly Vector3[] _lastMark = new Vector3[4];
    private readonly bool[] _marking = new bool[4];
    private float _exhaustWait;
    private float _dustWait;
    private CarController? _car;
    private PhysicsBody? _body;
    private uint _noise = 2463534242u;

    /// <summary>Pieces in the air or on the road now (for tests).</summary>
    public int LivePuffs => CountLive(_puffs);
    public int LiveSparks => CountLive(_sparks);
    public int LiveSkids => CountLive(_skids);

    private static readonly Color Smoke = Color.Hex(0x8c8f93);
    private static readonly Color Dust = Color.Hex(0x9a8262);
    private static readonly Color Spark = Color.Hex(0xffb347);
    private static readonly Color Rubber = Color.Hex(0x16171a);

    protected override void OnStarted()
    {
        var holder = Scene.CreateObject("Truck effects");
        _puffs = Pool(holder, "Puff", PuffCount, Mesh.Sphere(0.5f, 5, 7), lit: true);
        _sparks = Pool(holder, "Spark", SparkCount, Mesh.Box(0.05f, 0.05f, 0.22f), lit: false);
        _skids = Pool(holder, "Skid", SkidCount, Mesh.Box(0.26f, 0.01f, 1f), lit: false);
        _body = Object.Get<PhysicsBody>();
    }

    private static Piece[] Pool(SceneObject holder, string name, int count, Mesh mesh, bool lit)
    {
        var pieces = new Piece[count];
        for (var i = 0; i < count; i++)
        {
            var material = new Material(Color.White.WithAlpha(0f), name) { Transparent = true, Unlit = !lit, Specular = 0f };
            var r = MeshRenderer.CreatePart(holder, name, mesh, material, Vector3.Zero);
            r.Enabled = false;
            pieces[i] = new Piece { Object = r.Object, Renderer = r, Material = material };
        }
        return pieces;
    }

    public void FrameStep()
    {
        var dt = Clock.ScaledFrameSeconds;
        if (dt <= 0f || _puffs.Length == 0) return;
        _car ??= Object.Get<CarController>();
        var velocity = _body?.Velocity ?? Vector3.Zero;
        var speed = velocity.Length();

        // Exhaust: a puff now and then at idle, a stream on the throttle.
        var throttle = _car is null ? 0f : Math.Clamp(MathF.Abs(_car.AccelInput), 0f, 1f);
        _exhaustWait -= dt;
        if (_exhaustWait <= 0f)
        {
            _exhaustWait = throttle > 0.1f ? 0.09f : 0.45f;
            var back = -Object.Forward;
            Emit(_puffs, ref _nextPuff, Object.ToWorldPoint(Exhaust), back * (0.6f + throttle) + new Vector3(0f, 0.5f, 0f) + velocity * 0.3f,
                life: 1.1f + throttle * 0.4f, size: 0.18f, grow: 0.8f + throttle * 0.5f, alpha: 0.22f + throttle * 0.25f, Smoke);
        }

        _dustWait -= dt;
        for (var w = 0; w < Wheels.Length && w < 4; w++)
        {
            var wheel = Wheels[w];
            if (!wheel.TryGroundContact(out var hit))
            {
                _marking[w] = false;
                continue;
            }
            var grass = hit.Object?.Get<BoxVolume>() is { } ground && ground.Grip < Surfaces.Road;
            if (grass)
            {
                _marking[w] = false;
                if (speed > 3f && _dustWait <= 0f && w >= 2)
                    Emit(_puffs, ref _nextPuff, hit.Point + new Vector3(0f, 0.2f, 0f), -velocity * 0.15f + new Vector3(Jitter(), 0.8f, Jitter()),
                        life: 1.4f, size: 0.3f, grow: 1.4f, alpha: 0.4f, Dust);
                continue;
            }
            var sliding = speed > 2f && (MathF.Abs(hit.ForwardSlip) > SkidForwardSlip || MathF.Abs(hit.SidewaysSlip) > SkidSidewaysSlip);
            if (!sliding)
            {
                _marking[w] = false;
                continue;
            }
            var at = new Vector3(hit.Point.X, hit.Point.Y + 0.012f, hit.Point.Z);
            if (!_marking[w])
            {
                _marking[w] = true;
                _lastMark[w] = at;
                continue;
            }
            var run = at - _lastMark[w];
            var length = new Vector2(run.X, run.Z).Length();
            if (length < 0.5f) continue;
            LaySkid((_lastMark[w] + at) * 0.5f, run, length);
            _lastMark[w] = at;
        }
        if (_dustWait <= 0f) _dustWait = 0.08f;

        Age(_puffs, dt, gravity: 0f, drag: 1.6f);
        Age(_sparks, dt, gravity: -9.8f, drag: 0.3f);
        AgeSkids(dt);
    }

    public void CollisionBegin(in Contact contact)
    {
        if (contact.RelativeSpeed < SparkSpeed || _sparks.Length == 0) return;
        var count = Math.Min(SparkCount / 2, 4 + (int)(contact.RelativeSpeed - SparkSpeed));
        for (var i = 0; i < count; i++)
        {
            var away = contact.Normal * (2f + 3f * Random01()) + new Vector3(Jitter() * 4f, 2f + 3f * Random01(), Jitter() * 4f);
            Emit(_sparks, ref _nextSpark, contact.Point, away, life: 0.35f + 0.3f * Random01(), size: 1f, grow: 0f, alpha: 1f, Spark);
        }
    }

    private void Emit(Piece[] pool, ref int next, Vector3 at, Vector3 velocity, float life, float size, float grow, float alpha, Color colour)
    {
        ref var p = ref pool[next];
        next = (next + 1) % pool.Length;
        p.Object.Position = at;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Life = life;
        p.Size = size;
        p.Grow = grow;
        p.Alpha = alpha;
        p.Colour = colour;
        p.Object.LocalScale = new Vector3(size);
        if (velocity.LengthSquared() > 1e-4f && grow == 0f) p.Object.LookAt(at + velocity);
        p.Material.Color = colour.WithAlpha(alpha);
        if (!p.Live) p.Renderer.Enabled = true;
        p.Live = true;
    }

    private void LaySkid(Vector3 centre, Vector3 run, float length)
    {
        ref var p = ref _skids[_nextSkid];
        _nextSkid = (_nextSkid + 1) % _skids.Length;
        p.Object.Position = centre;
        p.Object.Rotation = Euler.FromDegrees(0f, MathF.Atan2(run.X, run.Z) * Euler.DegreesPerRadian, 0f);
        p.Object.LocalScale = new Vector3(1f, 1f, length + 0.1f);
        p.Age = 0f;
        p.Life = SkidSeconds;
        p.Alpha = 0.55f;
        p.Material.Color = Rubber.WithAlpha(p.Alpha);
        if (!p.Live) p.Renderer.Enabled = true;
        p.Live = true;
    }

    /// <summary>Ages a live piece; one past its life is put away. True while it still shows.</summary>
    private static bool Older(ref Piece p, float dt)
    {
        if (!p.Live) return false;
        p.Age += dt;
        if (p.Age < p.Life) return true;
        p.Live = false;
        p.Renderer.Enabled = false;
        return false;
    }

    private static void Age(Piece[] pool, float dt, float gravity, float drag)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (!Older(ref p, dt)) continue;
            p.Velocity += new Vector3(0f, gravity * dt, 0f);
            p.Velocity *= MathF.Max(0f, 1f - drag * dt);
            p.Object.Position += p.Velocity * dt;
            var t = p.Age / p.Life;
            if (p.Grow > 0f) p.Object.LocalScale = new Vector3(p.Size + p.Grow * t);
            p.Material.Color = p.Colour.WithAlpha(p.Alpha * (1f - t));
        }
    }

    private void AgeSkids(float dt)
    {
        for (var i = 0; i < _skids.Length; i++)
        {
            ref var p = ref _skids[i];
            if (!Older(ref p, dt)) continue;
            var left = p.Life - p.Age;
            if (left < SkidFadeSeconds) p.Material.Color = Rubber.WithAlpha(p.Alpha * left / SkidFadeSeconds);
        }
    }

    private static int CountLive(Piece[] pool)
    {
        var n = 0;
        foreach (var p in pool)
            if (p.Live) n++;
        return n;
    }

    // A cheap noise of our own, so the effects never draw from the game's seeded generator (replays stay the same).
    private float Random01()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xffffff) / 16777216f;
    }

    private float Jitter() => Random01() * 2f - 1f;
}
