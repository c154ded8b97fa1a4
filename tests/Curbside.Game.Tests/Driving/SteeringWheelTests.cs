/*
 * Turns the on-screen steering wheel and checks its angle, its limits and its way back to the
 * middle. Build puts a 200 by 200 picture in the middle of a canvas and steps one frame, after
 * which the wheel knows its centre. The first test goes through the runtime's pointer input; the
 * others call PressEvent, DragEvent and ReleaseEvent themselves, so no frame passes between their
 * steps. A press sets the direction that later drags are measured from.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class SteeringWheelTests
{
    private static readonly Vector2 Centre = new(640f, 360f);

    private static (TestWorld World, SteeringWheel Wheel, Picture Picture) Build()
    {
        SteeringWheel wheel = null!;
        Picture picture = null!;
        var world = new TestWorld(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var panel = s.CreateObject("WheelPanel", canvas);
            var graphic = s.CreateObject("Wheel", panel);
            picture = graphic.Add(new Picture { Size = new Vector2(200f, 200f) });
            wheel = panel.Add(new SteeringWheel { UI_Element = picture });
        });
        world.Frames(1);
        return (world, wheel, picture);
    }

    /// <summary>
    /// Offsets are from the wheel's centre with y pointing up, so (0, 100) is straight above it and
    /// (100, 0) is to its right.
    /// </summary>
    private static PointerEvent At(float x, float y) => new(Centre + new Vector2(x, y), default, default);

    /// <summary>
    /// The frame step is what lets the UI turn the new pointer state into a press, drag or release
    /// on the wheel.
    /// </summary>
    private static void Pointer(TestWorld world, float x, float y, bool down)
    {
        world.Runtime.Input.SetPointer(Centre + new Vector2(x, y), down);
        world.Frames(1);
    }

    [Fact]
    public void Centre_comes_from_the_picture_and_pointer_drags_turn_it()
    {
        var (world, wheel, picture) = Build();
        using var _ = world;
        Assert.Equal(Centre, wheel.centerPoint);
        Pointer(world, 0f, 100f, down: true);
        Pointer(world, 100f, 0f, down: true);
        Assert.True(wheel.wheelBeingHeld);
        Assert.Equal(90f, wheel.wheelAngle, 0.01f);
        // Turned right means drawn clockwise: a negative (counter-clockwise positive) drawing angle.
        Assert.Equal(-90f, picture.RotationDegrees, 0.01f);
        Pointer(world, 100f, 0f, down: false);
        Assert.False(wheel.wheelBeingHeld);
    }

    [Fact]
    public void A_resized_window_moves_the_centre_the_wheel_turns_about()
    {
        var (world, wheel, _) = Build();
        using var __ = world;
        // The screen grows by half, so the centre goes from (640, 360) to (960, 540). No frame is
        // stepped before the press, so the press itself has to pick up the new centre.
        world.Runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
        var centre = Centre * 1.5f;
        wheel.PressEvent(new PointerEvent(centre + new Vector2(0f, 150f), default, default));
        Assert.Equal(centre, wheel.centerPoint);
        wheel.DragEvent(new PointerEvent(centre + new Vector2(150f, 0f), default, default));
        Assert.Equal(90f, wheel.wheelAngle, 0.01f);
    }

    [Fact]
    public void Dead_zone_keeps_the_angle_and_leaving_it_continues_without_a_jump()
    {
        var (world, wheel, _) = Build();
        using var __ = world;
        wheel.PressEvent(At(0f, 100f));
        wheel.DragEvent(At(10f, 10f)); // 45° from up, 14 px from the centre
        Assert.Equal(0f, wheel.wheelAngle);
        // The drag inside the dead zone left the angle at 0 but moved the reference direction to
        // 45°. This drag therefore adds 90 - 45 = 45°, not the full 90°.
        wheel.DragEvent(At(100f, 0f)); // 90° from up
        Assert.Equal(45f, wheel.wheelAngle, 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Stops_at_200_degrees_and_returns_to_centre_in_one_second_without_overshoot(float side)
    {
        var (world, wheel, _) = Build();
        using var __ = world;
        wheel.PressEvent(At(0f, 100f));
        // The pointer goes round in steps of less than half a turn, so the direction of each is
        // clear: 90°, about 179°, 225°, then 270°. The wheel stops at 200°, which GetClampedValue
        // gives as 1 or -1.
        wheel.DragEvent(At(side * 100f, 0f));
        wheel.DragEvent(At(side * 1f, -100f));
        wheel.DragEvent(At(-side * 70f, -70f));
        wheel.DragEvent(At(-side * 100f, 0f));
        Assert.Equal(side * 200f, wheel.wheelAngle);
        Assert.Equal(side, wheel.GetClampedValue());
        wheel.ReleaseEvent(At(-side * 100f, 0f));
        // Sixty frames make the one second. After 59 the angle must still be on its own side, the
        // sixtieth brings it to 0, and the 30 after that show it does not swing across.
        for (var frame = 0; frame < 59; frame++)
        {
            world.Frames(1);
            Assert.True(wheel.wheelAngle * side > 0f);
        }
        world.Frames(1);
        Assert.Equal(0f, wheel.wheelAngle, 0.001f);
        world.Frames(30);
        Assert.Equal(0f, wheel.wheelAngle, 0.001f);
    }
}
