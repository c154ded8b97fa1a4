using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Driving;

/// <summary>
/// A small arcade car over a rotation-locked body, simpler than the truck's wheeled controller: throttle sets the
/// forward speed toward a top speed, the sideways slide is gripped away, and steering turns the car by a rate that
/// grows with speed. In every physics step it first drains the scene's <see cref="GameManager_Texi"/> by its
/// forward-speed band. Its pedal and arrow buttons, the keys and the steering panel's wheel drive it.
/// </summary>
public sealed class ArcadeCar : Component, IPhysicsStep, IFrameStep, ICollisionHandler
{
    /// <summary>Speed bands of the fuel hook, scene units per second; at exactly these nothing is drained.</summary>
    public const float LowBand = 5f;
    public const float HighBand = 10f;

    public float TopSpeed = 18f;
    public float ReverseSpeed = 6f;
    /// <summary>m/s gained per second at full throttle.</summary>
    public float Acceleration = 6f;
    public float BrakeDeceleration = 14f;
    /// <summary>m/s lost per second when coasting.</summary>
    public float Coasting = 2.5f;
    /// <summary>Degrees per second at full lock once rolling faster than 4 m/s.</summary>
    public float TurnRate = 75f;
    /// <summary>Share of the sideways slide removed per second.</summary>
    public float Grip = 8f;
    /// <summary>Hits slower than this do not cost condition.</summary>
    public float HitSpeed = 3f;

    /// <summary>-1 reverse … 1 forward; worked out each frame from the buttons, the keys and the wheel.</summary>
    public float Throttle;
    /// <summary>-1 left … 1 right.</summary>
    public float Steer;
    public bool Braking;

    /// <summary>Keys drive it too: W/Up, S/Down, A/Left, D/Right, Space brakes.</summary>
    public bool KeyboardDriving = true;

    /// <summary>The steering panel's wheel; it steers while its panel is shown.</summary>
    public SteeringWheel? Wheel;

    private PhysicsBody _body = null!;
    private float _speed;
    private bool _gas, _reverse, _brake, _left, _right;

    /// <summary>Signed forward speed, scene units per second (negative when rolling backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(_body.Velocity, Flat(Object.Forward));

    protected override void OnCreated() => _body = Object.Get<PhysicsBody>()!;

    public void FrameStep()
    {
        var t = (_gas ? 1f : 0f) - (_reverse ? 1f : 0f);
        var st = (_right ? 1f : 0f) - (_left ? 1f : 0f);
        var b = _brake;
        if (KeyboardDriving)
        {
            var i = Runtime.Input;
            t += (i.IsHeld(Key.W) || i.IsHeld(Key.Up) ? 1f : 0f) - (i.IsHeld(Key.S) || i.IsHeld(Key.Down) ? 1f : 0f);
            st += (i.IsHeld(Key.D) || i.IsHeld(Key.Right) ? 1f : 0f) - (i.IsHeld(Key.A) || i.IsHeld(Key.Left) ? 1f : 0f);
            b |= i.IsHeld(Key.Space);
        }
        if (Wheel is { IsLive: true }) st += Wheel.GetClampedValue();
        Throttle = Math.Clamp(t, -1f, 1f);
        Steer = Math.Clamp(st, -1f, 1f);
        Braking = b;
    }

    public void PhysicsStep()
    {
        DrainFuel();
        Drive(Clock.PhysicsStepSeconds);
    }

    /// <summary>The fuel hook: one band's amount per step while the tank is not empty.</summary>
    public void DrainFuel()
    {
        var texi = FindByType<GameManager_Texi>();
        if (texi is null || texi.VariablesData.RemaingFuel <= 0f) return;
        var s = ForwardSpeed;
        if (s < LowBand) texi.FuelConception_InLowspeed();
        else if (s > LowBand && s < HighBand) texi.FuelConception_InMediumSpeed();
        else if (s > HighBand) texi.FuelConception_InHeighSpeed();
    }

    private void Drive(float dt)
    {
        var forward = Flat(Object.Forward);
        var v = _body.Velocity;
        // Ground friction would eat the speed the car holds; only a real loss (a hit) counts against it.
        var measured = Vector3.Dot(v, forward);
        var s = MathF.Abs(measured - _speed) < 2f ? _speed : measured;
        var side = v - forward * s - Vector3.UnitY * v.Y;
        var throttle = Math.Clamp(Throttle, -1f, 1f);

        if (Braking) s = Toward(s, 0f, BrakeDeceleration * dt);
        else if (throttle > 0f && s < TopSpeed) s = MathF.Min(TopSpeed, s + (s < 0f ? BrakeDeceleration : Acceleration) * throttle * dt);
        else if (throttle < 0f && s > -ReverseSpeed) s = MathF.Max(-ReverseSpeed, s + (s > 0f ? BrakeDeceleration : Acceleration) * throttle * dt);
        else if (throttle == 0f) s = Toward(s, 0f, Coasting * dt);
        side *= MathF.Max(0f, 1f - Grip * dt);

        // Turning needs rolling; backwards it turns the other way, like a car.
        var rate = Math.Clamp(Steer, -1f, 1f) * TurnRate * Math.Clamp(MathF.Abs(s) / 4f, 0f, 1f) * MathF.Sign(s);
        if (rate != 0f)
        {
            Object.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, rate * dt * Euler.RadiansPerDegree) * Object.Rotation);
            forward = Flat(Object.Forward);
        }
        _speed = s;
        _body.Velocity = forward * s + side + Vector3.UnitY * v.Y;
    }

    public void CollisionBegin(in Contact contact)
    {
        if (contact.RelativeSpeed < HitSpeed || MathF.Abs(contact.Normal.Y) > 0.7f) return;
        FindByType<GameManager_Texi>()?.DamageOnCollision();
    }

    // ---- on-screen controls --------------------------------------------------------------------------------------

    public void Gas(bool held) => _gas = held;
    public void Reverse(bool held) => _reverse = held;
    public void Brake(bool held) => _brake = held;
    public void SteerLeft(bool held) => _left = held;
    public void SteerRight(bool held) => _right = held;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
    }

    private static float Toward(float v, float target, float step) =>
        v > target ? MathF.Max(target, v - step) : MathF.Min(target, v + step);
}
