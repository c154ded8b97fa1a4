using Curbside.Game.Common;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Frontend;

/// <summary>The sound on/off toggle of a menu: applies the stored mute switch to the listener and shows its icon.</summary>
public sealed class Sounds : Component
{
    public music? music;
    public Button musictoggleButton = null!;
    public Picture spirtonoff = null!;
    public Sprite? musicOnSprite;
    public Sprite? musicOffSprite;

    protected override void OnCreated()
    {
        music = FindByType<music>();
        UpdateIcon();
    }

    public void PasueMusic()
    {
        // A scene started on its own (a test build, --scene) may have no long-lived music object.
        if (music is { IsDestroyed: false }) music.ToggleSounds();
        else music.FlipMuted(Store);
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        var muted = Store.ReadInt(StoreKeys.Muted) != 0;
        Runtime.Sound.ListenerVolume = muted ? 0f : 1f;
        spirtonoff.Sprite = muted ? musicOffSprite : musicOnSprite;
    }
}
