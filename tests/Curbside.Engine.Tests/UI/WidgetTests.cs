/*
 * Checks the widgets as a player uses them: picture fill, toggles, sliders, keyboard focus and
 * hotkeys. Most tests build a small scene through Stage, attach handlers that write to a list,
 * feed raw key or pointer states, and step frames so the UI can act on them. The order of the list
 * is compared as well as its content, so an event too many fails a test just as a missing one
 * does. The stage's window is 1280x720, which puts a centred widget under the pointer at (640,
 * 360).
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Values out of range go to the nearer end, infinity included. NaN has no nearer end and
    /// becomes 0, so an undefined ratio shows an empty picture.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Picture_fill_is_clamped_to_0_1(float set, float seen)
    {
        var p = new Picture { FillMethod = FillMethod.Horizontal, Fill = set };
        Assert.Equal(seen, p.Fill);
    }

    [Fact]
    public void Toggle_change_event_fires_on_every_change_from_code_or_click_and_never_without_one()
    {
        Toggle toggle = null!;
        var seen = new List<bool>();
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            toggle = Stage.Widget<Toggle>(scene, canvas, "Night", Anchors.Center, Vector2.Zero, new(200, 60));
        });
        // The handler is attached after the scene is built, so nothing raised during the build can
        // reach the list.
        toggle.Changed += seen.Add;
        toggle.IsOn = false; // same value: nothing
        toggle.IsOn = true;
        toggle.IsOn = true;
        stage.Click(new(640, 360));
        stage.Click(new(640, 360));
        // The first true comes from code, then the two clicks flip it off and on again; the two
        // assignments of an unchanged value left no entry.
        Assert.Equal([true, false, true], seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Slider_follows_the_pointer_within_its_range_and_reports_changes()
    {
        Slider slider = null!;
        var seen = new List<float>();
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            slider = Stage.Widget<Slider>(scene, canvas, "Volume", Anchors.BottomLeft, Vector2.Zero, new(200, 40));
            slider.Min = 0;
            slider.Max = 10;
            slider.WholeNumbers = true;
        });
        slider.Changed += seen.Add;
        // The slider starts at x = 0 and is 200 wide, so x = 60 is 60 / 200 * 10 = 3.
        stage.Input.SetPointer(new(60, 20), true);
        stage.Step();
        stage.Input.SetPointer(new(500, 20), true); // dragged past the end
        stage.Step();
        stage.Input.SetPointer(new(500, 20), false);
        stage.Step();
        slider.Value = -3;
        // The pointer at 500 is cut to Max and the assigned -3 to Min, and the event carries the
        // value after the cut. Letting go at the same place reports nothing.
        Assert.Equal([3f, 10f, 0f], seen);
    }

    [Fact]
    public void Keyboard_focus_walks_a_menu_and_enter_clicks_but_not_where_navigation_is_off()
    {
        var clicks = new List<string>();
        Button play = null!, garage = null!, quit = null!, driveHud = null!;
        using var stage = Stage.Build(scene =>
        {
            var menu = Stage.MakeCanvas(scene, "Menu");
            // This full-size picture is made before the buttons and so lies under them. One made
            // after a button would cover it and keep focus away, as the modal panel in the next
            // test does.
            Stage.Widget<Picture>(scene, menu, "Background", Anchors.Center, Vector2.Zero, default).Stretch = true;
            play = Stage.Widget<Button>(scene, menu, "Play", Anchors.Center, new(0, 100), new(200, 60));
            garage = Stage.Widget<Button>(scene, menu, "Garage", Anchors.Center, new(0, 0), new(200, 60));
            quit = Stage.Widget<Button>(scene, menu, "Quit", Anchors.Center, new(0, -100), new(200, 60));
            var hud = Stage.MakeCanvas(scene, "Hud");
            // With navigation off, neither the arrows nor Tab may reach the Throttle button; the
            // wrap from Quit to Play below depends on it.
            hud.Get<Canvas>()!.Navigation = false;
            driveHud = Stage.Widget<Button>(scene, hud, "Throttle", Anchors.BottomRight, Vector2.Zero, new(100, 100));
        });
        // The loop variable is new in each turn, so every handler keeps its own button.
        foreach (var b in new[] { play, garage, quit, driveHud }) b.Clicked += () => clicks.Add(b.Object.Name);

        void Tap(Key k)
        {
            stage.Input.SetKey(k, true);
            stage.Step();
            // The release needs a frame of its own: without it the next Tap of the same key would
            // look like a key still held, not a new press.
            stage.Input.SetKey(k, false);
            stage.Step();
        }

        Assert.Null(stage.Runtime.Ui.Focused);
        Tap(Key.Down); // first use shows focus on the first button
        Assert.Same(play, stage.Runtime.Ui.Focused);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down); // nothing below Quit: stays
        Assert.Same(quit, stage.Runtime.Ui.Focused);
        Tap(Key.Up);
        // Up has moved focus from Quit to Garage, so Enter clicks Garage, and the two Tabs then go
        // to Quit and round to Play.
        Tap(Key.Enter);
        Tap(Key.Tab);
        Tap(Key.Tab); // wraps to Play
        Assert.Same(play, stage.Runtime.Ui.Focused);
        Assert.Equal(["Garage"], clicks);
        Assert.True(stage.Runtime.Ui.FocusVisible);
    }

    [Fact]
    public void A_modal_panel_over_a_menu_keeps_focus_on_its_own_buttons()
    {
        Button under = null!, ok = null!;
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            under = Stage.Widget<Button>(scene, canvas, "Under", Anchors.Center, new(0, 200), new(200, 60));
            // Made after Under and stretched over the canvas, the panel covers that button, which
            // would otherwise be the first to get focus.
            var panel = Stage.Widget<Picture>(scene, canvas, "Panel", Anchors.Center, Vector2.Zero, default);
            panel.Stretch = true;
            ok = Stage.Widget<Button>(scene, panel.Object, "Ok", Anchors.Center, Vector2.Zero, new(200, 60));
        });
        stage.Input.SetKey(Key.Up, true);
        stage.Step();
        Assert.Same(ok, stage.Runtime.Ui.Focused);
        stage.Input.SetKey(Key.Up, false);
        stage.Step();
        // Under lies 200 units above Ok, so a second Up would move there if covered buttons could
        // take focus.
        stage.Input.SetKey(Key.Up, true);
        stage.Step();
        Assert.Same(ok, stage.Runtime.Ui.Focused);
    }
}

public class HotkeyTests
{
    [Fact]
    public void A_hotkey_holds_a_pedal_like_the_pointer_and_the_last_to_let_go_releases_it()
    {
        Button pedal = null!;
        var log = new List<string>();
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            canvas.Get<Canvas>()!.Navigation = false;
            pedal = Stage.Widget<Button>(scene, canvas, "Throttle", Anchors.Center, Vector2.Zero, new(100, 100));
            pedal.Hotkey = Key.W;
        });
        pedal.Pressed += () => log.Add("pressed");
        pedal.Released += () => log.Add("released");
        pedal.Clicked += () => log.Add("clicked");

        stage.Input.SetKey(Key.W, true);
        stage.Step();
        stage.Input.SetPointer(new(640, 360), true);
        stage.Step();
        // The pointer still holds the button, so letting go of the key adds nothing to the log.
        stage.Input.SetKey(Key.W, false);
        stage.Step();
        Assert.Equal(["pressed"], log);
        stage.Input.SetPointer(new(640, 360), false);
        stage.Step();
        Assert.Equal(["pressed", "released", "clicked"], log);

        stage.Input.SetKey(Key.W, true);
        stage.Step();
        pedal.Object.SetOn(false); // hidden while held: let go
        stage.Step();
        // Hiding the held button gives a release but no click, so a pedal is not left pressed and
        // no action runs.
        Assert.Equal(["pressed", "released", "clicked", "pressed", "released"], log);
    }

    [Fact]
    public void A_toggle_hotkey_flips_it_only_while_it_is_interactable()
    {
        Toggle night = null!;
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            night = Stage.Widget<Toggle>(scene, canvas, "Night", Anchors.Center, Vector2.Zero, new(100, 40));
            night.Hotkey = Key.N;
        });
        stage.Input.TapKey(Key.N);
        stage.Step();
        // One tap reaches the toggle although the key is down and up again before the frame is
        // stepped.
        Assert.True(night.IsOn);
        night.Interactable = false;
        stage.Step();
        stage.Input.TapKey(Key.N);
        stage.Step();
        Assert.True(night.IsOn);
    }
}
