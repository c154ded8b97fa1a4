using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// Puts the stored settings into effect. The settings panel applies each one when it changes; this applies them all
/// once when the game starts, so a restart draws and sounds the way the panel says.
/// </summary>
public static class StoredSettings
{
    public static void ApplyAtStartUp(Runtime runtime)
    {
        var store = runtime.Store;
        var view = runtime.Graphics.Settings;
        GraphicsQuality.Apply(view, store.ReadInt(StoreKeys.Quality));
        view.ColorGrading = store.ReadFlag(StoreKeys.AmplifyColor);
        if (view.StartMode is null && store.Contains(StoreKeys.Fullscreen)) view.FullscreenWanted = store.ReadFlag(StoreKeys.Fullscreen);
        view.WindowWanted = WindowPrefs.Stored(store);
        view.FullscreenSize = FullscreenResolutions.Of(store);
        view.VSyncWanted = store.ReadFlag(StoreKeys.VSync, missing: true);
        view.FrameCapWanted = WindowPrefs.FrameCap(store);
        ApplyVolumes(runtime);
        UiScale.Apply(runtime, UiScale.Of(store));
        runtime.Input.PointerSensitivity = MouseSensitivity(store);
    }

    public static void ApplyVolumes(Runtime runtime)
    {
        runtime.Sound.MusicVolume = runtime.Store.ReadFloat(StoreKeys.MusicVolume, 1f);
        runtime.Sound.EffectsVolume = runtime.Store.ReadFloat(StoreKeys.EffectsVolume, 1f);
    }

    public static float MouseSensitivity(KeyStore store) => store.ReadFloat(StoreKeys.MouseSensitivity, 1f);

    /// <summary>Pausing when the window loses focus is on unless the player turned it off.</summary>
    public static bool PausesOnFocusLoss(KeyStore store) => store.ReadFlag(StoreKeys.PauseOnFocusLoss, missing: true);
}
