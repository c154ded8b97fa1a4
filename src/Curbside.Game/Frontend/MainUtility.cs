using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Frontend;

/// <summary>
/// The menu's helper: fixes the 3D view's size and aspect, writes the first-run defaults once per install, and gives
/// the menu's buttons their one-line operations.
/// </summary>
public sealed class MainUtility : Component
{
    public SceneObject? Loading;
    public SceneObject? MainMenuOBJ;
    public SceneObject? CarSelectOBJ;
    /// <summary>Coins a new player starts with.</summary>
    public int startingScore;
    public int xx = 1280;
    public int yy = 720;

    protected override void OnCreated()
    {
        // On the desktop this is the size the 3D view is drawn at; the window and the display keep theirs.
        Runtime.Graphics.Settings.RequestRenderSize(xx, yy, fullscreen: false);
        var camera = Scene.FindTagged("MainCamera")?.Get<CameraView>();
        camera?.Aspect = 16f / 9f;
        if (Store.ReadFlag(StoreKeys.FirstRun)) return;
        Store.WriteFlag(StoreKeys.FirstRun, true);
        FirstRunDefaults.Write(Store, FirstRunDefaults.All);
        RideWallet.Of(Runtime).Set(WalletReason.FirstRunGrant, startingScore);
    }

    public void Exit() => Runtime.App.Quit();
    public void SetTrue(SceneObject target) => target.SetOn(true);
    public void SetFalse(SceneObject target) => target.SetOn(false);
    public void ToggleObject(SceneObject target) => target.SetOn(!target.IsOn);

    /// <summary>Shows the loading screen; the name is not used and nothing is loaded here.</summary>
    public void LoadLevel(string name) => Loading?.SetOn(true);

    public void OpenURL(string val) => Runtime.App.OpenUrl(val);
}
