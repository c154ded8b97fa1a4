using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Audio;

namespace Curbside.Game.Ride;

/// <summary>
/// The ride scene's cues, one source each. Callers look it up by type at each call. Playing a cue that is already
/// playing restarts it.
/// </summary>
public sealed class SoundManager_Zandrel : Component
{
    public SoundSource HornSounds = null!;
    public SoundSource PhoneBellRing = null!;
    public SoundSource PickupSound = null!;
    public SoundSource fail = null!;
    public SoundSource gameplay = null!;
    public SoundSource Complete = null!;
    public SoundSource LetsGoSound = null!;
    public SoundSource MissionUp = null!;
    public SoundSource BtnSound = null!;

    protected override void OnCreated() => StartNamedRoutine(wait());

    /// <summary>Lets the truck's own sound play once the scene has settled.</summary>
    public IEnumerator wait()
    {
        yield return Wait.Seconds(1f);
        FindTagged("Player")?.Get<SoundSource>()?.Enabled = true;
    }

    public void HornSound_fun() => HornSounds.Play();
    public void HornSound_funOnUp() => HornSounds.Stop();
    public void RingingBell_phoneOn() => PhoneBellRing.Play();
    public void RingingBell_phoneOff() => PhoneBellRing.Stop();
    public void PickupSoundPlay() => PickupSound.Play();
    public void failSound_fun() => fail.Play();
    public void completeSound_fun() => Complete.Play();
    public void MiisionupSound_fun() => MissionUp.Play();
    public void LetsGoSoun_fun() => LetsGoSound.Play();
    public void GamePlaySound_fun() => gameplay.Play();
    public void button_click_Sound_fun() => BtnSound.Play();
}
