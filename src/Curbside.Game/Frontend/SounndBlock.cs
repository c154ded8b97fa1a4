using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Audio;

namespace Curbside.Game.Frontend;

/// <summary>Keeps the scene silent for its first 3 s, then switches the player's own source off.</summary>
public sealed class SounndBlock : Component
{
    protected override void OnCreated() => Log.Info("Awake");

    protected override void OnStarted()
    {
        Log.Info("Start");
        StartNamedRoutine(wait());
    }

    public IEnumerator wait()
    {
        FindTagged("MainCamera")?.Get<SoundListener>()?.Enabled = false;
        yield return Wait.Seconds(3f);
        FindTagged("Player")?.Get<SoundSource>()?.Enabled = false;
        FindTagged("MainCamera")?.Get<SoundListener>()?.Enabled = true;
    }
}
