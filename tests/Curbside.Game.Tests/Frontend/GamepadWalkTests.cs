/*
 * Walks from the splash to the night ride by setting gamepad buttons on the runtime's input and
 * stepping frames, never calling the menus' methods directly. Tap turns one button into a full
 * press and release, and FocusAndPress builds on it to steer the UI focus to a widget and press
 * it. Stored keys and widget states confirm each step before the next one relies on it.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Frontend;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The way from the splash to a night ride with a gamepad alone, through the UI's own pad routing.</summary>
public class GamepadWalkTests
{
    /// <summary>
    /// Two frames down and two frames up, so that a following tap of the same button counts as a
    /// new press and not as one long hold.
    /// </summary>
    private static void Tap(FrontWorld w, GamepadButton b)
    {
        w.Runtime.Input.SetGamepadButton(b, true);
        w.Frames(2);
        w.Runtime.Input.SetGamepadButton(b, false);
        w.Frames(2);
    }

    /// <summary>Moves the focus with the pad's cross until <paramref name="target"/> has it, then presses A.</summary>
    private static void FocusAndPress(FrontWorld w, Widget target, params GamepadButton[] directions)
    {
        // Directions are used in turn: Down and Left give Down, Left, Down and so on. Focus is
        // tested before each tap, so a widget that already has it is pressed without moving. After
        // 40 taps the assertion below fails.
        for (var i = 0; i < 40 && w.Runtime.Ui.Focused != target; i++) Tap(w, directions[i % directions.Length]);
        Assert.Same(target, w.Runtime.Ui.Focused);
        Tap(w, GamepadButton.South);
    }

    private static void Until(FrontWorld w, string scene)
    {
        for (var i = 0; i < 600 && w.SceneName != scene; i++) w.Frames(1);
        Assert.Equal(scene, w.SceneName);
    }

    [Fact]
    public void A_gamepad_alone_buys_a_paint_picks_night_and_starts_the_night_ride()
    {
        using var w = FrontWorld.Game(SplashScene.Name);
        w.Runtime.Input.SetGamepadConnected(true);
        Until(w, MenuScene.Name);
        w.Seconds(1.6f);
        Tap(w, GamepadButton.Start);
        Until(w, GarageSceneBuilder.Name);
        w.Frames(2);

        var picker = w.Find<ColorPicker>();
        var blue = w.Runtime.Scene.FindObject(Content.Paints.List[1].Name)!.Get<Button>()!;
        FocusAndPress(w, blue, GamepadButton.DpadRight);
        // The first press only buys; the paint goes on with the second press, once the notice is
        // closed.
        Assert.Equal(1, w.Store.ReadInt("colour_purchased1"));
        Tap(w, GamepadButton.South); // the notice's OK
        Assert.False(picker.buy_pnl.IsOn);
        FocusAndPress(w, blue, GamepadButton.DpadRight);
        // The store began empty, so the vehicle shown is number 0 and the paint is stored under
        // its key.
        Assert.Equal(1, w.Store.ReadInt("CarColor0"));

        Tap(w, GamepadButton.North); // maps
        var maps = w.Find<LevelSelect>();
        Assert.True(maps.LevelSelectMenu.IsOn);
        FocusAndPress(w, maps.nightMode, GamepadButton.DpadDown, GamepadButton.DpadLeft);
        Assert.True(maps.nightMode.IsOn);
        w.Seconds(0.4f);
        // Night is stored as 3, the value the drive button reads to choose the night scene.
        Assert.Equal(3, w.Store.ReadInt(StoreKeys.NightMode));
        Tap(w, GamepadButton.Start); // drive
        Until(w, RideCity.NightName);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
