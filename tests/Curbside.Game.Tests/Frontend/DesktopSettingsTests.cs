/*
 * Checks the player's settings from both ends: that a change on the settings page reaches the
 * store and the running game, and that a stored value takes effect at the next start. Most tests
 * open the menu scene, find the DesktopSettings or KeyRemap component and work its widgets. A next
 * start is played by a second world whose store is filled before its scene loads. What the window
 * would report, such as its size, mode or focus, is set by hand on the graphics settings or the
 * input.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;
using Curbside.Game.Levels;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Driving;

namespace Curbside.Game.Tests.Frontend;

/// <summary>Our own desktop settings: key remapping, volumes, focus pause, fullscreen and mouse sensitivity.</summary>
public class DesktopSettingsTests
{
    [Fact]
    public void Every_game_scene_the_game_may_start_in_puts_the_stored_settings_into_effect()
    {
        // This runtime serves only to list the registered scene names, and is disposed before the
        // scenes are loaded one by one in worlds of their own.
        var names = new Runtime(new RuntimeOptions { LogToConsole = false });
        GameScenes.RegisterAll(names.Scenes);
        var scenes = names.Scenes.GameNames.ToList();
        names.Dispose();
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.Contains(LevelPlay.Name, scenes);
        foreach (var scene in scenes)
        {
            using var w = FrontWorld.Game(scene, s =>
            {
                s.WriteFloat(StoreKeys.MusicVolume, 0.3f);
                s.WriteFloat(StoreKeys.MouseSensitivity, 1.5f);
            });
            Assert.True(w.Runtime.Sound.MusicVolume == 0.3f, $"{scene}: music volume {w.Runtime.Sound.MusicVolume}");
            Assert.True(w.Runtime.Input.PointerSensitivity == 1.5f, $"{scene}: mouse sensitivity {w.Runtime.Input.PointerSensitivity}");
        }
    }

    [Fact]
    public void A_key_taken_from_another_action_swaps_and_reserved_keys_or_junk_fall_back_to_the_default()
    {
        var store = new KeyStore();
        Assert.True(KeyBindings.Bind(store, KeyBindings.Accelerate, Key.I));
        Assert.True(KeyBindings.Bind(store, KeyBindings.Horn, Key.I));
        Assert.Equal(Key.I, KeyBindings.KeyOf(store, KeyBindings.Horn));
        Assert.Equal(Key.H, KeyBindings.KeyOf(store, KeyBindings.Accelerate));
        // Escape is reserved: Bind returns false and Reset keeps R.
        Assert.False(KeyBindings.Bind(store, KeyBindings.Reset, Key.Escape));
        Assert.Equal(Key.R, KeyBindings.KeyOf(store, KeyBindings.Reset));

        // Written straight to the store, past the checks in Bind. KeyOf must therefore check on
        // reading too, and give the default for a number that is no key and for a key that may not
        // be bound.
        store.WriteInt(StoreKeys.Binding("Camera"), 9999);
        store.WriteInt(StoreKeys.Binding("Gear"), (int)Key.Space);
        Assert.Equal(Key.C, KeyBindings.KeyOf(store, KeyBindings.Camera));
        Assert.Equal(Key.T, KeyBindings.KeyOf(store, KeyBindings.Gear));

        KeyBindings.RestoreDefaults(store);
        Assert.Equal(KeyBindings.All.Select(b => b.Default), KeyBindings.Load(store));
    }

    [Fact]
    public void A_remapped_key_drives_and_the_old_one_no_longer_does_while_the_arrows_still_do()
    {
        using var t = new TruckWorld(controls: true, store: s => KeyBindings.Bind(s, KeyBindings.Accelerate, Key.I));
        t.Seconds(0.4f);
        // The frame lets CarInput read the changed key before the throttle is checked.
        void Hold(Key key, bool held)
        {
            t.World.Runtime.Input.SetKey(key, held);
            t.Frames(1);
        }
        Hold(Key.W, true);
        Assert.Equal(0f, t.Input.ThrottleInput);
        Hold(Key.W, false);
        Hold(Key.I, true);
        Assert.Equal(1f, t.Input.ThrottleInput);
        Hold(Key.I, false);
        // The arrow works beside the remapped key: Up gives full throttle though Accelerate is
        // bound to I.
        Hold(Key.Up, true);
        Assert.Equal(1f, t.Input.ThrottleInput);
    }

    [Fact]
    public void The_controls_page_takes_the_next_key_for_the_action_picked_and_escape_keeps_the_old_one()
    {
        using var w = FrontWorld.Game(MenuScene.Name);
        w.Frames(2);
        var remap = w.Find<KeyRemap>();
        remap.Listen(KeyBindings.Guide);
        w.Runtime.Input.TapKey(Key.Escape);
        w.Frames(1);
        Assert.Equal(Key.G, KeyBindings.KeyOf(w.Store, KeyBindings.Guide));
        remap.Listen(KeyBindings.Guide);
        w.Runtime.Input.TapKey(Key.Enter); // reserved: still waiting
        w.Frames(1);
        w.Runtime.Input.TapKey(Key.J);
        w.Frames(1);
        Assert.Equal(Key.J, KeyBindings.KeyOf(w.Store, KeyBindings.Guide));
        Assert.Equal("J", remap.KeyButtons[KeyBindings.Guide].Text);
        remap.RestoreDefaults();
        // The label is checked without a frame in between, so RestoreDefaults must refresh the
        // button texts itself.
        Assert.Equal("G", remap.KeyButtons[KeyBindings.Guide].Text);
    }

    [Fact]
    public void The_controls_page_takes_the_next_pad_button_for_itself_and_start_or_closing_the_page_gives_up()
    {
        using var w = FrontWorld.Game(MenuScene.Name);
        w.Frames(2);
        // The page is opened through its button, as a player would, so that it becomes the top
        // panel and can be checked for staying open.
        w.Runtime.Scene.Objects.Select(o => o.Get<Button>()).First(b => b is { Text: "Keys and pad..." })!.Press();
        w.Frames(2);
        var remap = w.Find<KeyRemap>();
        var page = w.Runtime.Ui.TopPanel!;
        var pad = w.Runtime.Input;
        // Press and release get a frame each, so that the next tap counts as a new press.
        void Tap(GamepadButton b)
        {
            pad.SetGamepadButton(b, true);
            w.Frames(1);
            pad.SetGamepadButton(b, false);
            w.Frames(1);
        }

        // The pad's back button binds, and does not close the page as it would otherwise.
        remap.PadButtons[KeyBindings.Camera].Press();
        Assert.Equal("press a button", remap.PadButtons[KeyBindings.Camera].Text);
        Tap(GamepadButton.East);
        Assert.Equal(GamepadButton.East, KeyBindings.PadOf(w.Store, KeyBindings.Camera));
        // East belonged to Gear, so the two swap: Camera takes East and Gear gets North, which
        // Camera had.
        Assert.Equal(GamepadButton.North, KeyBindings.PadOf(w.Store, KeyBindings.Gear));
        Assert.Equal("B", remap.PadButtons[KeyBindings.Camera].Text);
        Assert.True(page.Object.IsOn);
        // While the page waits for a button the menus ignore the pad. Once a button is bound they
        // must listen again.
        Assert.False(w.Runtime.Ui.PadIgnored);

        remap.ListenPad(KeyBindings.Horn);
        // Start gives up the wait without binding, so Horn keeps LeftStick.
        Tap(GamepadButton.Start);
        Assert.Equal(GamepadButton.LeftStick, KeyBindings.PadOf(w.Store, KeyBindings.Horn));
        Assert.True(page.Object.IsOn);

        // Closed while waiting, the menus get the pad back.
        remap.ListenPad(KeyBindings.Horn);
        // No button ends the wait here, so switching the page off has to hand the pad back to the
        // menus.
        page.Object.SetOn(false);
        w.Frames(2);
        Assert.False(w.Runtime.Ui.PadIgnored);
        Assert.Equal(GamepadButton.LeftStick, KeyBindings.PadOf(w.Store, KeyBindings.Horn));
    }

    [Fact]
    public void Volumes_fullscreen_and_mouse_sensitivity_are_stored_applied_at_once_and_again_at_start_up()
    {
        using (var w = FrontWorld.Game(MenuScene.Name))
        {
            w.Frames(2);
            var d = w.Find<DesktopSettings>();
            // No frame is stepped between these changes and the checks below, so each widget has
            // to store and apply its value at once.
            d.MusicVolume.Slider.Value = 0.25f;
            d.EffectsVolume.Slider.Value = 0.5f;
            d.MouseSensitivity.Slider.Value = 2f;
            d.Fullscreen.IsOn = true;
            d.OnScreenControls.Selection.Select(2);
            d.RideClock!.Selection.Select(1);
            d.PadDeadZone!.Slider.Value = 0.3f;
            d.WheelHoldsAngle.IsOn = true;
            Assert.Equal(0.3f, PadDeadZone.Of(w.Store), 0.001f);
            Assert.Equal("0.30", d.PadDeadZone.Value.Text);
            // A tick that is on is stored as 3, and so is the clock's second choice. The on-screen
            // controls below store the plain position, 2, so the stored numbers can't be treated
            // alike.
            Assert.Equal(3, w.Store.ReadInt(StoreKeys.WheelHoldsAngle));
            Assert.Equal(3, w.Store.ReadInt(StoreKeys.RideClock));
            Assert.Equal(0.25f, w.Runtime.Sound.MusicVolume);
            Assert.Equal(0.5f, w.Runtime.Sound.EffectsVolume);
            Assert.Equal(2f, w.Runtime.Input.PointerSensitivity);
            Assert.True(w.Runtime.Graphics.Settings.FullscreenWanted);
            Assert.Equal("25 %", d.MusicVolume.Value.Text);
            Assert.Equal(2, w.Store.ReadInt(StoreKeys.OnScreenControls));

            // A fresh start reads them back.
            var again = FrontWorld.Game(SplashScene.Name, s =>
            {
                foreach (var key in new[] { StoreKeys.MusicVolume, StoreKeys.EffectsVolume, StoreKeys.MouseSensitivity })
                    s.WriteFloat(key, w.Store.ReadFloat(key));
                s.WriteInt(StoreKeys.Fullscreen, w.Store.ReadInt(StoreKeys.Fullscreen));
            });
            using (again)
            {
                Assert.Equal(0.25f, again.Runtime.Sound.MusicVolume);
                Assert.Equal(0.5f, again.Runtime.Sound.EffectsVolume);
                Assert.Equal(2f, again.Runtime.Input.PointerSensitivity);
                Assert.True(again.Runtime.Graphics.Settings.FullscreenWanted);
            }
        }
    }

    [Fact]
    public void F11_the_windows_place_vsync_and_the_frame_cap_are_kept_and_the_settings_follow_them()
    {
        using var w = FrontWorld.Game(MenuScene.Name);
        w.Frames(2);
        var d = w.Find<DesktopSettings>();
        var view = w.Runtime.Graphics.Settings;
        Assert.False(d.Fullscreen.IsOn);

        // F11 in the window: stored, and the tick follows without the panel being touched.
        view.FullscreenToggled = true;
        w.Frames(2);
        Assert.True(w.Store.ReadFlag(StoreKeys.Fullscreen));
        Assert.True(d.Fullscreen.IsOn);
        Assert.Null(view.FullscreenToggled);
        view.FullscreenToggled = false;
        w.Frames(2);
        Assert.False(d.Fullscreen.IsOn);

        // Where the window opened is not news; where it was moved to is kept once it stays put for a second.
        view.Window = new(0, 0, 1280, 720);
        w.Frames(2);
        view.Window = new(100, 50, 1000, 600);
        w.Seconds(0.5f);
        Assert.False(w.Store.Contains(StoreKeys.WindowWidth));
        // Together with the 0.5 s above this makes 1.1 s without a move, just past the one second
        // the bounds must stay put.
        w.Seconds(0.6f);
        Assert.Equal(new Engine.Rendering.WindowBounds(100, 50, 1000, 600), WindowPrefs.Stored(w.Store));

        d.VSync!.IsOn = false;
        // The choice at position 4 is a cap of 0, as the next check shows.
        d.FrameCap!.Selection.Select(4);
        Assert.Equal((false, 0), (view.VSyncWanted, view.FrameCapWanted));

        var again = FrontWorld.Game(SplashScene.Name, s =>
        {
            foreach (var key in new[] { StoreKeys.WindowX, StoreKeys.WindowY, StoreKeys.WindowWidth, StoreKeys.WindowHeight, StoreKeys.VSync, StoreKeys.FrameCap })
                s.WriteInt(key, w.Store.ReadInt(key));
        });
        using (again)
        {
            var v = again.Runtime.Graphics.Settings;
            Assert.Equal(new Engine.Rendering.WindowBounds(100, 50, 1000, 600), v.WindowWanted);
            Assert.Equal((false, 0), (v.VSyncWanted, v.FrameCapWanted));
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_mode_asked_for_on_the_command_line_wins_over_the_stored_one_is_shown_by_the_tick_and_is_not_kept(bool asked, bool stored)
    {
        using var w = FrontWorld.Game(MenuScene.Name, s => s.WriteFlag(StoreKeys.Fullscreen, stored), r =>
        {
            // Set before the scene loads, because the stored mode is read at start-up and must
            // find that a mode was already asked for.
            r.Graphics.Settings.StartMode = asked;
            r.Graphics.Settings.MonitorSize = (1920, 1080);
        });
        var view = w.Runtime.Graphics.Settings;
        Assert.Null(view.FullscreenWanted); // the stored mode does not undo the command line
        view.IsFullscreen = asked; // as the window reports it
        // The tick follows what the window reports, while the store keeps the old value: a mode
        // given for one run must not become the player's setting.
        w.Frames(2);
        var d = w.Find<DesktopSettings>();
        Assert.Equal(asked, d.Fullscreen.IsOn);
        Assert.Equal(stored, w.Store.ReadFlag(StoreKeys.Fullscreen));
        Assert.Null(view.FullscreenWanted);

        // The player's own click is a choice: kept, and asked of the window.
        d.Fullscreen.IsOn = stored;
        Assert.Equal((stored, (bool?)stored), (w.Store.ReadFlag(StoreKeys.Fullscreen), view.FullscreenWanted));
        // The test leaves IsFullscreen at the old mode, as with a window that has not switched
        // yet. The tick must keep the player's choice and not jump back.
        w.Frames(1);
        Assert.Equal(stored, d.Fullscreen.IsOn);
    }

    [Fact]
    public void The_fullscreen_resolution_steps_through_what_the_screen_offers_and_is_kept_and_an_unknown_one_is_the_desktop()
    {
        // The list runs from large to small, with (0, 0) for the desktop at its head. The
        // monitor's own 1920 by 1080 is not repeated as a size. With an unknown monitor the
        // desktop is the only entry.
        Assert.Equal([(0, 0), (1680, 1050), (1600, 900), (1440, 900), (1366, 768), (1280, 800), (1280, 720), (1024, 576), (960, 540)],
            FullscreenResolutions.For((1920, 1080)));
        Assert.Equal([(0, 0)], FullscreenResolutions.For((0, 0)));

        using var w = FrontWorld.Game(MenuScene.Name);
        var view = w.Runtime.Graphics.Settings;
        view.MonitorSize = (1920, 1080);
        w.Frames(1);
        var d = w.Find<DesktopSettings>();
        Assert.Equal("Desktop (1920 × 1080)", d.FullscreenResolution!.Text);
        // Two steps down from the desktop pass 1680 by 1050 and land on 1600 by 900. The store,
        // the graphics settings and the label must agree without a frame in between.
        d.SmallerResolution!.Press();
        d.SmallerResolution.Press();
        Assert.Equal(("1600x900", (1600, 900), "1600 × 900"), (w.Store.ReadText(StoreKeys.FullscreenResolution), view.FullscreenSize, d.FullscreenResolution.Text));
        // Twelve presses are more than the nine entries, so a list that wrapped round would end
        // somewhere else.
        for (var i = 0; i < 12; i++) d.LargerResolution!.Press(); // held at the desktop
        Assert.Equal(("Desktop", (0, 0)), (w.Store.ReadText(StoreKeys.FullscreenResolution), view.FullscreenSize));
        for (var i = 0; i < 12; i++) d.SmallerResolution.Press(); // and at the smallest
        Assert.Equal((960, 540), view.FullscreenSize);

        // The next start: a stored size is applied before any window; anything else is the desktop.
        foreach (var (stored, size) in new[] { ("1600x900", (1600, 900)), ("banana", (0, 0)), ("1601x900", (0, 0)), ("-1600x900", (0, 0)), ("", (0, 0)) })
        {
            using var again = FrontWorld.Game(SplashScene.Name, s => s.WriteText(StoreKeys.FullscreenResolution, stored));
            Assert.Equal(size, again.Runtime.Graphics.Settings.FullscreenSize);
        }
        // A size larger than this screen is drawn at the desktop's, and the row says so.
        using var small = FrontWorld.Game(MenuScene.Name, s => s.WriteText(StoreKeys.FullscreenResolution, "1920x1080"));
        small.Runtime.Graphics.Settings.MonitorSize = (1280, 720);
        small.Frames(1);
        Assert.Equal("Desktop (1280 × 720)", small.Find<DesktopSettings>().FullscreenResolution!.Text);
    }

    [Fact]
    public void The_ui_scale_is_stored_applied_at_once_and_at_the_next_start_and_the_settings_stay_whole()
    {
        using var w = FrontWorld.Game(MenuScene.Name);
        w.Runtime.Input.ScreenSize = new(1920f, 1080f);
        w.Frames(2);
        var d = w.Find<DesktopSettings>();
        var before = d.Fullscreen.ScreenRect;
        // The selection takes a position, so 150 % is looked up in Steps.
        d.UiScale!.Selection.Select(Array.IndexOf(UiScale.Steps, 150));
        w.Frames(1);
        Assert.Equal(150, w.Store.ReadInt(StoreKeys.UiScale));
        Assert.Equal(1.5f, w.Runtime.Ui.ScaleFactor);
        // The settings (1060x560 units) do not fit the 853x480 units left: they alone shrink to the window's width
        // less a margin, and are still drawn a sixth larger than at 100 %.
        var grown = d.Fullscreen.ScreenRect;
        // At 150 % the width left is 1280 / 1.5 = 853.3 units, or 829.3 less the margin of 24. The
        // 1060 units of the panel shrink by 0.782, and 1.5 × 0.782 gives 1.17 times the width at
        // 100 %.
        Assert.Equal(before.Width * 1.5f * (1280f / 1.5f - 24f) / 1060f, grown.Width, 1);
        var box = w.Runtime.Scene.Objects.Single(o => o.Name == "Settings panel box").Get<Picture>()!;
        // The last size is 4:3, so the fit is tried on a narrower shape too. The rectangle is read
        // straight after the change, without a frame.
        foreach (var (width, height) in new[] { (1920f, 1080f), (1280f, 720f), (1024f, 768f) })
        {
            w.Runtime.Input.ScreenSize = new(width, height);
            var r = box.ScreenRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width && r.Top <= height, $"{width}x{height}: {r}");
        }
        d.UiScale.Selection.Select(0);
        Assert.Equal(0.9f, w.Runtime.Ui.ScaleFactor);

        // 125 is one of the steps and is used as it is. 137 is not, so the scale goes back to 1
        // and not to the nearest step.
        foreach (var (stored, factor) in new[] { (125, 1.25f), (137, 1f) })
        {
            using var again = FrontWorld.Game(SplashScene.Name, s => s.WriteInt(StoreKeys.UiScale, stored));
            again.Frames(2);
            Assert.Equal(factor, again.Runtime.Ui.ScaleFactor);
        }
    }

    [Theory]
    // pause on focus loss stored (null: never set), whether the ride pauses when the window goes to the background
    [InlineData(null, true)]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void Losing_focus_in_a_ride_opens_the_pause_menu_unless_turned_off(int? setting, bool pauses)
    {
        using var w = FrontWorld.Game(SplashScene.Name, s => { if (setting is { } v) s.WriteInt(StoreKeys.PauseOnFocusLoss, v); });
        w.Frames(1);
        // The setting was stored before the splash scene started. The ride is loaded in the same
        // runtime, as when a player goes from the start of the game into a ride.
        w.Runtime.Scenes.LoadNow(RideCity.Name);
        w.Frames(2);
        var pause = w.Find<PauseMen>();
        w.Runtime.Input.WindowFocused = false;
        w.Frames(2);
        Assert.Equal(pauses, pause.PauseMenu.IsOn);
        // An open pause menu stops the clock with a time scale of 0. With the setting off, the
        // ride goes on at 1.
        Assert.Equal(pauses ? 0f : 1f, w.Runtime.Clock.TimeScale);
        // Coming back does not resume by itself: the player does.
        w.Runtime.Input.WindowFocused = true;
        w.Frames(2);
        Assert.Equal(pauses, pause.PauseMenu.IsOn);
    }

    /// <summary>
    /// Nothing stored means Auto. A number past the last choice, such as 7, counts as Never, not as
    /// Auto.
    /// </summary>
    [Theory]
    [InlineData(null, TouchControlsMode.Auto)]
    [InlineData(1, TouchControlsMode.Always)]
    [InlineData(2, TouchControlsMode.Never)]
    [InlineData(7, TouchControlsMode.Never)]
    public void The_ride_shows_the_on_screen_controls_as_the_setting_says(int? stored, TouchControlsMode mode)
    {
        using var w = FrontWorld.Game(RideCity.Name, s => { if (stored is { } v) s.WriteInt(StoreKeys.OnScreenControls, v); });
        w.Frames(2);
        var touch = w.Find<TouchControls>();
        Assert.Equal(mode, touch.Mode);
        // Shown is not checked for Auto, because there it depends on how the player drives.
        if (mode == TouchControlsMode.Never) Assert.False(touch.Shown);
        if (mode == TouchControlsMode.Always) Assert.True(touch.Shown);
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volume()
    {
        // The volume heard is the source's own times that of its group times the listener's: 1 ×
        // 0.2 × 0.5 = 0.1 for music and 1 × 0.6 × 0.5 = 0.3 for effects. IsMusic decides the
        // group.
        var sound = new Curbside.Engine.Audio.SoundSystem { MusicVolume = 0.2f, EffectsVolume = 0.6f, ListenerVolume = 0.5f };
        var tune = new Curbside.Engine.Audio.SoundSource { Volume = 1f, IsMusic = true };
        var click = new Curbside.Engine.Audio.SoundSource { Volume = 1f };
        Assert.Equal(0.1f, sound.EffectiveVolume(tune), 4);
        Assert.Equal(0.3f, sound.EffectiveVolume(click), 4);
    }
}
