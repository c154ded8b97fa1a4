using Curbside.Game.Common;
using System.Collections;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>
/// The driving input: the pedal, arrow, gear and guide buttons (and the keys bound to them), the on-screen wheel and
/// tilt become five commands that go to the truck's vehicle component once a frame.
/// </summary>
public sealed class CarInput : Component, IFrameStep
{
    public const float BrakeLightIntensity = 1f;
    public const float BrakeMaterialOn = 0.4343f;
    public const float BrakeMaterialOff = 0.1f;

    public CarController? carController;
    public SteeringWheel? SW;
    public float SteerInput;
    public float ThrottleInput;
    public float BrakeInput;
    public float HandBrakeInput;
    public bool started;
    public Sprite? ReverseSprite_D;
    public Sprite? ReverseSprite_R;
    public Picture? ReverseTarget;
    public SceneObject? helperArrow;
    public SoundSource? reverseAlarm;
    public bool isReverseTemp;
    public SceneObject? arrowControlls;
    public SceneObject? steeringWheelControll;
    public int controllType;
    public Vector3 zeroAc;
    public Vector3 curAc;
    public float accelSensibility = 10f;
    public float accelSmooth = 0.5f;
    public float GetAxisH;
    public bool ispressfarward;
    public bool ReverseGear;
    public float velocityRef;

    /// <summary>Our own: true while a pad's stick steers in the tilt scheme. The tilt then waits, since its gain would
    /// give full lock at a fifth of the stick's travel.</summary>
    public bool padSteers;

    protected override void OnCreated() => StartRoutine(StartSequence(), nameof(StartSequence));

    private IEnumerator StartSequence()
    {
        yield return Wait.Seconds(0.03f);
        helperArrow = FindTagged("Helper");
        helperArrow?.SetOn(false);

        controllType = 0;
        if (Store.ReadInt(StoreKeys.Controll) == 0)
        {
            arrowControlls?.SetOn(true);
            steeringWheelControll?.SetOn(false);
            controllType = 0;
        }
        if (Store.ReadInt(StoreKeys.Controll) == 1)
        {
            arrowControlls?.SetOn(false);
            steeringWheelControll?.SetOn(true);
            controllType = 1;
        }
        if (Store.ReadInt(StoreKeys.Controll) == 2)
        {
            arrowControlls?.SetOn(false);
            steeringWheelControll?.SetOn(false);
            controllType = 2;
        }

        // The truck is in the scene by then.
        yield return Wait.Seconds(0.3f);
        carController = FindTagged("Player")?.Get<CarController>();
        if (carController is null) yield break;
        started = true;
        reverseAlarm = carController.reverseAlram;
    }

    public void FrameStep()
    {
        if (!started || carController is null) return;

        var target = Runtime.Input.Tilt - zeroAc;
        curAc = Vector3.Lerp(curAc, target, Math.Clamp(Clock.ScaledFrameSeconds / accelSmooth, 0f, 1f));
        GetAxisH = Math.Clamp(curAc.X * accelSensibility, -1f, 1f);

        if (controllType == 1 && SW is not null) SteerInput = SW.GetClampedValue();
        else if (controllType == 2 && !padSteers) SteerInput = GetAxisH;

        carController.Move(SteerInput, ThrottleInput, BrakeInput, HandBrakeInput, isReverseTemp);

        if (Runtime.Input.IsHeld(Key.E))
            Log.Info("SteerInput: " + SteerInput + " ThrottleInput : " + ThrottleInput + "BrakeInput: " + BrakeInput
                     + " HandBrakeInput : " + HandBrakeInput + " isReverseTemp : " + isReverseTemp);
    }

    public void Throttle()
    {
        ThrottleInput = 1f;
        BrakeInput = 0f;
    }

    /// <summary>Our own, for a pad's trigger: the accelerator pressed part of the way (0 … 1).</summary>
    public void Throttle(float amount)
    {
        Throttle();
        ThrottleInput = Math.Clamp(amount, 0f, 1f);
    }

    /// <summary>Release of the accelerator and of the reverse pedal alike.</summary>
    public void ThrottleRalease()
    {
        ThrottleInput = 0f;
        BrakeInput = 0f;
        if (reverseAlarm is not null && reverseAlarm.IsPlaying) reverseAlarm.Stop();
        isReverseTemp = false;
    }

    public void ReverseThrottle()
    {
        BrakeInput = -1f;
        isReverseTemp = true;
        if (reverseAlarm is not null && !reverseAlarm.IsPlaying) reverseAlarm.Play();
    }

    /// <summary>Our own, for a pad's trigger: the reverse pedal pressed part of the way (0 … 1); it brakes in
    /// proportion while the truck still rolls forward.</summary>
    public void ReverseThrottle(float amount)
    {
        ReverseThrottle();
        BrakeInput = -Math.Clamp(amount, 0f, 1f);
    }

    /// <summary>The brake button: works through the handbrake and lights the brake lights.</summary>
    public void Brake(bool press)
    {
        HandBrakeInput = press ? 1f : 0f;
        BrakeLights(press);
    }

    private void BrakeLights(bool press)
    {
        if (carController is null) return;
        var lights = carController.backLights;
        var intensity = press ? BrakeLightIntensity : 0f;
        if (lights.Length > 0 && lights[0] is not null) lights[0].Intensity = intensity;
        if (lights.Length > 1 && lights[1] is not null) lights[1].Intensity = intensity;
        carController.carBackLightMaterial?.SetNumber("_Intensity", press ? BrakeMaterialOn : BrakeMaterialOff);
    }

    public void HandBrake(bool press) => HandBrakeInput = press ? 1f : 0f;

    /// <summary>
    /// The desktop's brake key: the footbrake command without the reverse flag, so the truck's vehicle component
    /// brakes all four wheels and holds the truck instead of reversing; the brake lights come on with it. Releasing
    /// it while the reverse pedal is still held leaves the reverse pedal's command alone.
    /// </summary>
    public void FootBrake(bool press)
    {
        if (press) BrakeInput = -1f;
        else if (!isReverseTemp) BrakeInput = 0f;
        BrakeLights(press);
    }

    /// <summary>The gear button: only its icon changes.</summary>
    public void ToggleReverse()
    {
        ReverseGear = !ReverseGear;
        if (ReverseTarget is not null) ReverseTarget.Sprite = ReverseGear ? ReverseSprite_R : ReverseSprite_D;
    }

    public void ToggleHelper() => helperArrow?.SetOn(!helperArrow.IsOn);

    public void Steer(bool left) => SteerInput = left ? -1f : 1f;

    /// <summary>How keys and the pad steer (the on-screen arrows, the wheel and tilt are not shaped).</summary>
    public SteerShaping steerShaping = SteerShaping.Keys;

    /// <summary>
    /// The one place where keys and the gamepad steer: <paramref name="target"/> is where the source points, −1 full
    /// left … +1 full right, and the command eases toward it by <see cref="steerShaping"/> at the truck's speed. Call
    /// it once a frame for as long as the source steers and until the command is back to straight. The on-screen
    /// arrows keep their full lock at once.
    /// </summary>
    public void ShapeSteering(float target, SteerSource source)
    {
        if (source == SteerSource.Buttons)
        {
            if (target == 0f) SteerRelease();
            else Steer(target < 0f);
            return;
        }
        var share = 1f;
        if (carController is { m_Rigidbody: { } body } car)
        {
            var speed = body.Velocity.Length();
            share = steerShaping.ShareAt(speed, car.SteerLimitAt(speed * CarController.MetresPerSecondToMph), car.Wheelbase);
        }
        SteerInput = steerShaping.Step(SteerInput, target, share, Clock.ScaledFrameSeconds);
    }

    public void SteerRelease() => SteerInput = 0f;

    /// <summary>Tilt calibration: the attitude now reads as straight ahead.</summary>
    public void ResetAxes()
    {
        zeroAc = Runtime.Input.Tilt;
        curAc = Vector3.Zero;
    }
}
