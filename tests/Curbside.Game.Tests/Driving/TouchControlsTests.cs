/*
 * Covers the on-screen driving buttons: when they light, when they hide and come back, and how the
 * steering scheme is picked. Drive builds a truck with its screen and waits 0.4 s before the test
 * begins. Key and pointer states are set on the runtime's input and take effect with the frames
 * stepped afterwards. Whether a button can be used is judged by a hit test at its centre, not by
 * its own flags.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class TouchControlsTests
{
    /// <summary>
    /// Stores scheme 0, the arrows, so that the steer buttons are the ones in play.
    /// </summary>
    private static TruckWorld Drive()
    {
        var t = new TruckWorld(controls: true, store: s => s.WriteInt(StoreKeys.Controll, 0));
        t.Seconds(0.4f);
        return t;
    }

    /// <summary>
    /// The layout is refreshed first, so the test sees current positions. The result is false when
    /// the button is hidden and also when something else lies over its centre.
    /// </summary>
    private static bool Hittable(TruckWorld t, Button b)
    {
        t.World.Runtime.Ui.Refresh();
        return t.World.Runtime.Ui.HitTest(b.ScreenRect.Center) == b;
    }

    [Fact]
    public void Keys_light_their_buttons_then_driving_by_keys_hides_the_pedals_until_a_press_on_the_view()
    {
        using var t = Drive();
        var s = t.Screen!;
        var input = t.World.Runtime.Input;
        Assert.True(s.Touch.Shown);

        input.SetKey(Key.W, true);
        input.SetKey(Key.A, true);
        input.SetKey(Key.C, true);
        t.Frames(2);
        Assert.True(s.Buttons.Accelerate.Lit);
        Assert.True(s.Buttons.SteerLeft.Lit);
        Assert.True(s.Buttons.Camera.Lit);
        Assert.False(s.Buttons.Brake.Lit);
        Assert.True(s.Touch.Shown, "still shown right after the first keys, so the lit buttons are seen");

        // The keys are still held, and the two frames above have already passed, so this wait
        // takes the pedals past their hiding time.
        t.Seconds(s.Touch.HideAfterSeconds);
        Assert.False(s.Touch.Shown);
        Assert.False(Hittable(t, s.Buttons.Accelerate));
        // Hidden, not switched off: the throttle still comes from the key, the tool column stays.
        Assert.Equal(1f, s.Input.ThrottleInput);
        Assert.True(Hittable(t, s.Buttons.Camera));
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.C, false);
        t.Frames(1);
        Assert.False(s.Buttons.Accelerate.Lit);

        // A press on the view (the drag area) brings them back.
        var view = new System.Numerics.Vector2(640f, 420f);
        t.World.Runtime.Ui.Refresh();
        // Makes sure the point lies on the drag area before pressing there. Otherwise a moved
        // layout would look like a failure to show the pedals again.
        Assert.NotNull(t.World.Runtime.Ui.HitTest(view)?.Object.Get<PointerTrigger>());
        input.SetPointer(view, true);
        t.Frames(2);
        input.SetPointer(view, false);
        t.Frames(1);
        Assert.True(s.Touch.Shown);
        Assert.True(Hittable(t, s.Buttons.Accelerate));
    }

    [Theory]
    [InlineData(TouchControlsMode.Always, true)]
    [InlineData(TouchControlsMode.Never, false)]
    public void A_fixed_mode_ignores_how_the_player_drives(TouchControlsMode mode, bool shown)
    {
        using var t = Drive();
        var s = t.Screen!;
        s.Touch.Mode = mode;
        t.World.Runtime.Input.SetKey(Key.W, true);
        // Half a second beyond the hiding time with a key held: enough for the automatic mode to
        // have hidden the controls, so a fixed mode has to be what decides.
        t.Seconds(s.Touch.HideAfterSeconds + 0.5f);
        Assert.Equal(shown, s.Touch.Shown);
    }

    [Fact]
    public void The_controls_panel_shows_the_stored_scheme_and_offers_tilt_as_keys_tilt()
    {
        var t = new TruckWorld(controls: true, store: s => s.WriteInt(StoreKeys.Controll, 2));
        using var _ = t;
        t.Seconds(0.4f);
        var s = t.Screen!;
        Assert.Equal(["Arrows", "Wheel", "Keys tilt"], s.Schemes.Items.Select(b => b.Text));
        s.Buttons.Controls.Press();
        t.Frames(1);
        Assert.True(s.Choice.IsOn);
        // The stored number is the position in the list: 0 arrows, 1 wheel, 2 keys tilt.
        Assert.Equal([false, false, true], s.Schemes.Items.Select(b => b.Lit));

        // No frame is stepped before the checks, so the press itself must store the choice and
        // move the light.
        s.Schemes.Items[1].Press();
        Assert.Equal(1, t.World.Runtime.Store.ReadInt(StoreKeys.Controll));
        Assert.Equal([false, true, false], s.Schemes.Items.Select(b => b.Lit));

        // Escape closes it.
        t.World.Runtime.Input.SetKey(Key.Escape, true);
        t.Frames(1);
        t.World.Runtime.Input.SetKey(Key.Escape, false);
        t.Frames(1);
        Assert.False(s.Choice.IsOn);
    }
}
