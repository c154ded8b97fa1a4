using Curbside.Game.Common;
using System.Collections;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Ride;

namespace Curbside.Game.Driving;

/// <summary>
/// The truck's vehicle component: turns the five commands of the driving input into steer angles, motor and brake
/// torques, keeps the wheel models on the physics wheels, caps the speed, bends the velocity with the heading, presses
/// the truck down, cuts torque while the driven wheels slip and shifts through the gears. It also carries the game's
/// hooks: fuel use by speed band, the in-cab wheel, night lights, the reverse alarm, brake lights and the garage lock.
/// </summary>
public sealed class CarController : Component, IFrameStep
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MetresPerSecondToMph = 2.236936f;
    public const float MetresPerSecondToKph = 3.6f;
    /// <summary>Brake torque that holds the truck while it is not under control.</summary>
    public const float HoldBrakeTorque = 10000f;
    /// <summary>Heading changes beyond this in one command are treated as a jump, not a turn, by the steer helper.</summary>
    public const float SteerHelperJumpLimit = 10f;
    public const float TractionStep = 10f;
    /// <summary>Rolling forward faster than this (m/s), the reverse pedal brakes instead of reversing.</summary>
    public const float RollingForward = 0.5f;

    public bool canControll = true;
    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public PhysicsWheel[] Wheel_Colliders = new PhysicsWheel[4];
    public SceneObject[] Wheel_Transforms = new SceneObject[4];
    public SceneObject? CentreOfMass;
    public float MaximumSteerAngle;
    public float MaxSteerInput = 25f;
    /// <summary>The steer limit never falls below this: the linear fall-off with speed would turn negative at high
    /// speed and steer the truck the wrong way.</summary>
    public float MinimumSteerAngle = 5f;
    public float m_SteerHelper;
    public float EngineTorque = 1400f;
    public float ReverseTorque = 140f;
    public float HandbrakeTorque = 140f;
    public float m_Downforce = 100f;
    public SpeedType m_SpeedType = SpeedType.MPH;
    public float m_Topspeed = 200f;
    public static int NoOfGears = 5;
    public float GearShiftDelay = 0.3f;
    public float m_RevRangeBoundary = 1f;
    public float m_SlipLimit;
    public float m_BrakeTorque;
    public float m_SteerAngle;
    public int m_GearNum;
    public float m_GearFactor;
    public float m_OldRotation;
    public float m_CurrentTorque;
    public PhysicsBody m_Rigidbody = null!;
    public float[] gearRatio = [1f, 1f, 1f, 1f, 1f];
    public AnimationStates? anim;
    public CarAudio? audioCar;

    // Game hooks.
    public LightSource[] backLights = new LightSource[2];
    public Material? carBackLightMaterial;
    public SceneObject? SteeringWheelTransform;
    public string GarageSceneName = "Garage_";
    public SceneObject? helper;
    public SceneObject? nightLights;
    public SoundSource? reverseAlram;

    private GameManager_Zandrel? _ride;
    private Wait? _gearPause;
    private Wait? _shiftPause;

    public float CurrentSteerAngle => m_SteerAngle;
    public float AccelInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float Revs { get; private set; }
    public float CurrentSpeed => m_Rigidbody is null ? 0f : m_Rigidbody.Velocity.Length() * MetresPerSecondToMph;
    public float MaxSpeed => m_Topspeed;

    /// <summary>Metres from the rear axle to the front one, from where the wheels are mounted.</summary>
    public float Wheelbase => Wheel_Colliders[0] is { } front && Wheel_Colliders[2] is { } rear
        ? MathF.Abs(front.Object.LocalPosition.Z - rear.Object.LocalPosition.Z)
        : 0f;

    protected override void OnCreated()
    {
        // Game hooks first, then the vehicle's own start.
        nightLights?.SetOn(Store.ReadFlag(StoreKeys.NightMode));
        audioCar ??= Object.Get<CarAudio>();
        reverseAlram = audioCar?.reverseAlarm;
        if (reverseAlram is null && Scene.Name.Contains("Bus", StringComparison.Ordinal))
            Log.Info("Please add reverse alarm audio source on CarAudio component");
        var inGarage = Scene.Name.Contains("Garage", StringComparison.Ordinal);
        if (inGarage || Scene.Name == GarageSceneName)
        {
            if (inGarage) canControll = false;
            if (audioCar is not null) audioCar.Enabled = false;
            Object.Get<AnimationStates>()?.BlendTo("Null", 0.0003f);
            helper?.SetOn(false);
            nightLights?.SetOn(false);
        }

        var wheelBody = Wheel_Colliders[0]?.Body;
        if (wheelBody is not null) wheelBody.CenterOfMass = Vector3.Zero;
        m_Rigidbody = Object.Get<PhysicsBody>()!;
        if (m_Rigidbody is not null && CentreOfMass is not null) m_Rigidbody.CenterOfMass = CentreOfMass.LocalPosition;
        HandbrakeTorque = float.MaxValue;
        m_CurrentTorque = EngineTorque;
        // The shift parameter exists from the start, so the first up-shift adds nothing to the animation's table.
        anim?.SetFlag("Gear", false);
        StartRoutine(GearChanging(), nameof(GearChanging));
    }

    public void FrameStep()
    {
        FuelCCC();
        if (SteeringWheelTransform is not null && Wheel_Colliders[0] is { } front)
            SteeringWheelTransform.Rotation = Object.Rotation * Euler.FromDegrees(0f, 0f, -6f * front.SteerAngle);
        for (var i = 0; i < 4; i++)
        {
            if (Wheel_Colliders[i] is not { } wheel || Wheel_Transforms[i] is not { } model) continue;
            wheel.ReadPose(out var position, out var rotation);
            model.Position = position;
            model.Rotation = rotation;
        }
    }

    /// <summary>Drains fuel by speed band once a frame; the bands' edges drain nothing. Scenes without a ride
    /// controller (the garage, test grounds) drain nothing.</summary>
    public void FuelCCC()
    {
        if (m_Rigidbody is null) return;
        var band = FuelBandAt(m_Rigidbody.Velocity.Length());
        if (band == FuelBand.None) return;
        // The scene holds one ride controller; the cached one is looked up again only once it is gone.
        if (_ride is null || _ride.IsDestroyed) _ride = FindByType<GameManager_Zandrel>();
        if (_ride is null) return;
        switch (band)
        {
            case FuelBand.Low: _ride.FuelConception_InLowspeed(); break;
            case FuelBand.Medium: _ride.FuelConception_InMediumSpeed(); break;
            case FuelBand.High: _ride.FuelConception_InHeighSpeed(); break;
        }
    }

    /// <summary>The fuel band of a speed in metres per second; all edges are excluded.</summary>
    public static FuelBand FuelBandAt(float speed) =>
        speed > 2f && speed < 10f ? FuelBand.Low
        : speed > 10f && speed < 40f ? FuelBand.Medium
        : speed > 40f ? FuelBand.High
        : FuelBand.None;

    /// <summary>The steer limit at <paramref name="speedMph"/>: falls 1° per 3 mph, held at <see cref="MinimumSteerAngle"/>.</summary>
    public float SteerLimitAt(float speedMph) => Math.Max(MaxSteerInput - speedMph / 3f, MinimumSteerAngle);

    /// <summary>Holds the truck braked, whatever the commands, for <paramref name="seconds"/> of game time from now
    /// (never shortening a hold already running): a truck just put back on the road stays where it was put.</summary>
    public void HoldStill(float seconds) => _heldUntil = Math.Max(_heldUntil, Clock.Time + seconds);

    /// <summary>True while a <see cref="HoldStill"/> runs.</summary>
    public bool IsHeldStill => Clock.Time < _heldUntil;

    private double _heldUntil = double.NegativeInfinity;

    public void Move(float steering, float accel, float footbrake, float handbrake, bool isReverse)
    {
        if (!canControll || IsHeldStill)
        {
            for (var i = 0; i < 4; i++)
            {
                Wheel_Colliders[i].MotorTorque = 0f;
                Wheel_Colliders[i].BrakeTorque = HoldBrakeTorque;
            }
            return;
        }

        steering = Math.Clamp(steering, -1f, 1f);
        AccelInput = accel = Math.Clamp(accel, 0f, 1f);
        BrakeInput = footbrake = footbrake != 0f ? -Math.Clamp(footbrake, -1f, 0f) : 0f;
        handbrake = Math.Clamp(handbrake, 0f, 1f);

        MaximumSteerAngle = SteerLimitAt(CurrentSpeed);
        m_SteerAngle = steering * MaximumSteerAngle;
        Wheel_Colliders[0].SteerAngle = m_SteerAngle;
        Wheel_Colliders[1].SteerAngle = m_SteerAngle;

        SteerHelper();
        ApplyDrive(accel, footbrake, isReverse);
        CapSpeed();

        if (handbrake > 0f)
        {
            var torque = handbrake * HandbrakeTorque;
            Wheel_Colliders[2].BrakeTorque = torque;
            Wheel_Colliders[3].BrakeTorque = torque;
        }

        CalculateRevs();
        AddDownForce();
        TractionControl();
    }

    private void ApplyDrive(float accel, float footbrake, bool isReverse)
    {
        // A desktop driver's footbrake: the reverse pedal brakes all four wheels while the truck still rolls forward
        // and reverses once it has stopped; a footbrake command without the reverse flag (the brake key) only brakes.
        var brakes = footbrake > 0f && (!isReverse || Vector3.Dot(m_Rigidbody.Velocity, Object.Forward) > RollingForward);
        var ratio = gearRatio[m_GearNum];
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                var quarter = m_CurrentTorque * 0.25f * accel * ratio;
                for (var i = 0; i < 4; i++) Wheel_Colliders[i].MotorTorque = quarter;
                break;
            case CarDriveType.FrontWheelDrive:
                Wheel_Colliders[1].MotorTorque = Wheel_Colliders[0].MotorTorque = m_CurrentTorque * 0.5f * accel * ratio;
                break;
            case CarDriveType.RearWheelDrive:
                Wheel_Colliders[3].MotorTorque = Wheel_Colliders[2].MotorTorque = m_CurrentTorque * 0.5f * accel * ratio;
                break;
        }

        for (var i = 0; i < 4; i++)
        {
            var wheel = Wheel_Colliders[i];
            if (brakes)
            {
                wheel.MotorTorque = 0f;
                wheel.BrakeTorque = m_BrakeTorque * footbrake;
            }
            else if (footbrake > 0f)
            {
                // Stopped or rolling back, the reverse pedal drives backwards on all four wheels.
                wheel.BrakeTorque = 0f;
                wheel.MotorTorque = -ReverseTorque * footbrake;
            }
            else
            {
                if (accel == 0f) wheel.MotorTorque = 0f;
                wheel.BrakeTorque = m_BrakeTorque * footbrake;
            }
        }
    }

    private void CapSpeed()
    {
        var factor = m_SpeedType == SpeedType.MPH ? MetresPerSecondToMph : MetresPerSecondToKph;
        var velocity = m_Rigidbody.Velocity;
        var speed = velocity.Length();
        if (speed * factor > m_Topspeed) m_Rigidbody.Velocity = velocity / speed * (m_Topspeed / factor);
    }

    private void SteerHelper()
    {
        for (var i = 0; i < 4; i++)
        {
            Wheel_Colliders[i].TryGroundContact(out var hit);
            if (hit.Normal == Vector3.Zero) return;
        }
        var heading = Object.RotationDegrees.Y;
        if (MathF.Abs(m_OldRotation - heading) < SteerHelperJumpLimit)
        {
            var turn = (heading - m_OldRotation) * m_SteerHelper * Euler.RadiansPerDegree;
            m_Rigidbody.Velocity = Vector3.Transform(m_Rigidbody.Velocity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        }
        m_OldRotation = heading;
    }

    private void AddDownForce()
    {
        var body = Wheel_Colliders[0].Body ?? m_Rigidbody;
        // Pushed for the game time this command covers: commands keep coming while the game is paused, and a
        // push per command would pile up on the still body and slam it into the road when play resumes.
        body.AddImpulse(-Object.Up * m_Downforce * body.Velocity.Length() * Clock.ScaledFrameSeconds);
    }

    private void TractionControl()
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                for (var i = 0; i < 4; i++) AdjustTorque(ForwardSlip(Wheel_Colliders[i]));
                break;
            case CarDriveType.FrontWheelDrive:
                AdjustTorque(ForwardSlip(Wheel_Colliders[0]));
                AdjustTorque(ForwardSlip(Wheel_Colliders[1]));
                break;
            case CarDriveType.RearWheelDrive:
                AdjustTorque(ForwardSlip(Wheel_Colliders[2]));
                AdjustTorque(ForwardSlip(Wheel_Colliders[3]));
                break;
        }
    }

    private static float ForwardSlip(PhysicsWheel wheel) => wheel.TryGroundContact(out var hit) ? hit.ForwardSlip : 0f;

    private void AdjustTorque(float forwardSlip)
    {
        if (forwardSlip >= m_SlipLimit && m_CurrentTorque >= 0f) m_CurrentTorque -= TractionStep;
        else m_CurrentTorque = Math.Min(m_CurrentTorque + TractionStep, EngineTorque);
    }

    private void CalculateRevs()
    {
        var gearPlace = m_GearNum / (float)NoOfGears;
        var target = Euler.FractionBetween(gearPlace, gearPlace + 1f / NoOfGears, MathF.Abs(CurrentSpeed / MaxSpeed));
        m_GearFactor = Euler.Lerp(m_GearFactor, target, Clock.ScaledFrameSeconds * 5f);
        var low = m_RevRangeBoundary * (1f - (1f - gearPlace) * (1f - gearPlace));
        var high = (1f - gearPlace) * m_RevRangeBoundary + gearPlace;
        Revs = (1f - m_GearFactor) * low + m_GearFactor * high;
    }

    private IEnumerator GearChanging()
    {
        // Both pauses are made before the first pass, so no shift allocates.
        _gearPause = Wait.Seconds(0.3f);
        ShiftPause();
        while (true)
        {
            yield return _gearPause;
            var f = MathF.Abs(CurrentSpeed / MaxSpeed);
            var upper = (m_GearNum + 1) / (float)NoOfGears;
            if (m_GearNum >= 1 && f < m_GearNum / (float)NoOfGears)
            {
                SetEngineVolume(0.7f);
                yield return null;
                SetEngineVolume(1f);
                m_GearNum--;
            }
            if (f > upper && m_GearNum < NoOfGears - 1)
            {
                SetEngineVolume(0.3f);
                anim?.SetFlag("Gear", true);
                yield return ShiftPause();
                SetEngineVolume(1f);
                anim?.SetFlag("Gear", false);
                m_GearNum++;
            }
        }
    }

    // The shift pause is remade only when the designer value changes, so the routine allocates nothing per pass.
    private float _shiftPauseLength = float.NaN;
    private Wait ShiftPause()
    {
        if (_shiftPause is null || _shiftPauseLength != GearShiftDelay)
        {
            _shiftPauseLength = GearShiftDelay;
            _shiftPause = Wait.Seconds(GearShiftDelay);
        }
        return _shiftPause;
    }

    private void SetEngineVolume(float volume)
    {
        if (audioCar?.audioSource is { } engine) engine.Volume = volume;
    }
}
