using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Game.Common;
using Curbside.Game.Driving;

namespace Curbside.Game.Frontend;

/// <summary>Applies the ambient-sound and sea settings, and our on-screen controls setting, when a driving scene starts.</summary>
public sealed class SettingsLoader : Component
{
    public SoundSource? AmbiantSound;
    public MeshRenderer? Sea;
    public SceneObject? mainCamera;

    protected override void OnStarted()
    {
        if (Store.ReadFlag(StoreKeys.AmbientSound)) AmbiantSound?.Play();
        else AmbiantSound?.Stop();
        // Without full sea shading the sea takes the cheap diffuse look.
        if (!Store.ReadFlag(StoreKeys.Sea) && Sea?.Material is { } water) water.Shader = Material.DiffuseShader;
        // Our own setting: when the on-screen pedals and steering show (0 auto, 1 always, 2 never).
        FindByType<TouchControls>()?.Mode = (TouchControlsMode)Math.Clamp(Store.ReadInt(StoreKeys.OnScreenControls), 0, 2);
    }
}
