using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;

namespace Curbside.Game.Driving;

/// <summary>The truck's sounds: the engine, pitched by the revs; the reverse alarm the driving input plays; a crash
/// on hard hits (never in the garage).</summary>
public sealed class CarAudio : Component, IFrameStep, ICollisionHandler
{
    public SoundClip? EngineSound;
    public SoundSource? reverseAlarm;
    public float pitchMultiplier = 1f;
    public float PitchMin = 1f;
    public float PitchMax = 6f;
    public SoundSource? audioSource;
    public CarController? m_CarController;
    public float crashVelocity = 10f;
    public SoundSource? crashSound;
    public bool isGarage;

    protected override void OnStarted()
    {
        m_CarController = Object.Get<CarController>();
        Object.Add(new SoundSource());
        // The truck's first source plays the engine.
        audioSource = Object.Get<SoundSource>()!;
        audioSource.Clip = EngineSound;
        audioSource.Loop = true;
        audioSource.Play();
        isGarage = Scene.Name.Contains("Garage", StringComparison.Ordinal);
    }

    public void FrameStep()
    {
        if (m_CarController is null || audioSource is null) return;
        audioSource.Pitch = EnginePitch(m_CarController.Revs);
    }

    public float EnginePitch(float revs) => MathF.Min(PitchMax, (1f - revs) * PitchMin + revs * PitchMax) * pitchMultiplier;

    public void CollisionBegin(in Contact contact)
    {
        if (contact.RelativeSpeed > crashVelocity && crashSound is not null && !crashSound.IsPlaying && !isGarage)
            crashSound.Play();
    }
}
