namespace Curbside.Engine.Audio;

/// <summary>
/// The ears of the scene. A scene with no listener hears everything; once a scene has listeners, sound is heard
/// only while at least one of them is live, so disabling the listener silences the game.
/// </summary>
public sealed class SoundListener : Component
{
    protected override void OnCreated() => Runtime.Sound.ListenerCreated(this, true);
    protected override void OnRemoved() => Runtime.Sound.ListenerCreated(this, false);
    protected override void OnActivated() => Runtime.Sound.ListenerLive(this, true);
    protected override void OnDeactivated() => Runtime.Sound.ListenerLive(this, false);
}
