using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Scenes;

namespace Curbside.Game.Ride;

/// <summary>
/// The ride scene's screen, built once in its final form: every widget the ride components and the scene touch, one
/// small record per panel (<see cref="RideHudPanels"/> builds them). Dialogs are the objects shown and hidden; they
/// stack (see <see cref="ModalPanel"/>).
/// </summary>
public sealed record RideHud(
    ScreenKit Kit,
    SceneObject Canvas,
    RideControls Controls,
    RideTopBar Top,
    RideMaps Maps,
    RideOverlays Overlays,
    RideCall Call,
    RideCompletePanel Complete,
    FinePanel Fine,
    DayDonePanel DayDone,
    TruckPanel Fuel,
    TruckPanel Wreck,
    StorePanel Store,
    RidePausePanel Pause,
    RideQuitPanel QuitAsk,
    LoadingScreen Loading)
{
    /// <summary>
    /// Regions (reference units, 1280×720): the top bar across the top; the map and the passenger's face below it on
    /// the left; the tool column on the right; the call as a notice under the top bar in the middle (down to
    /// y = 470); dialogs a little below the middle (y 140 to 470), narrow enough to clear the pedals and the steering
    /// in the bottom corners; the speed at the bottom centre. The loading cover is a canvas of its own over all of it.
    /// </summary>
    public static RideHud Build(Scene scene, RideTuning tuning)
    {
        var k = new ScreenKit(scene);
        // Arrow keys and Space drive, so they must not move focus; Enter and Backspace work the panel on top,
        // Escape pauses (RideKeys).
        var root = k.Screen("HUD", navigation: false).Object;
        // First in the tree, so everything else of the screen lies over them; the driving layer fills them.
        var controls = RideControls.Build(k, root, KeyBindings.Load(scene.Runtime.Store));
        var top = RideTopBar.Build(k, root);
        var maps = RideMaps.Build(k, root);
        var overlays = RideOverlays.Build(k, root);
        // Panels, in stacking order.
        // The very first ride's message offers the ride clock; once answered, the store remembers it.
        var call = RideCall.Build(k, root, firstRide: !scene.Runtime.Store.Contains(StoreKeys.RideClock));
        var complete = RideCompletePanel.Build(k, root);
        var fine = FinePanel.Build(k, root);
        var dayDone = DayDonePanel.Build(k, root);
        var fuel = TruckPanel.Build(k, root, "Out of fuel", "Buy a full tank, or close this and find a fuel can on the road.", $"Refuel  -{tuning.RefuelPrice}");
        var wreck = TruckPanel.Build(k, root, "Truck wrecked", "Repair it, or close this and find a repair kit on the road.", $"Repair  -{tuning.RepairPrice}");
        var store = StorePanel.Build(k, root, tuning);
        var pause = RidePausePanel.Build(k, root, menuExists: scene.Runtime.Scenes.Exists(GameScenes.MainMenu));
        var quitAsk = RideQuitPanel.Build(k, root);
        // The cover over everything while the scene starts; the ride takes it away.
        var loading = k.LoadingScreen(new LoadingScreenLayout { Title = "Curbside", Bar = false, Open = true, SortOrder = 100 });
        return new RideHud(k, root, controls, top, maps, overlays, call, complete, fine, dayDone, fuel, wreck, store, pause, quitAsk, loading);
    }
}
