/*
 * Checks the taxi panel, GameManager_Texi, together with the ArcadeCar that uses up its fuel. Rig
 * builds ground, gauges, two control layouts, the panel and a car, and steps one frame so that
 * they have started. Tests then either call a method directly, to see one effect alone, or step
 * frames, in which case the car's own drain on each physics step counts too. For this reason the
 * fuel is read first and compared as a difference.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public sealed class TexiPanelTests
{
    /// <summary>
    /// Holds references to the parts the tests look at. The fields are filled while the scene is
    /// being built, inside the TestWorld constructor, so they can be used once the Rig exists.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World;
        public GameManager_Texi Texi = null!;
        public ArcadeCar Car = null!;
        public PhysicsBody Body = null!;
        public Picture Fuel = null!;
        public SceneObject Arrows = null!, Steering = null!;

        public Rig()
        {
            World = new TestWorld(scene =>
            {
                var ground = scene.CreateObject("Ground");
                // The slab is 1 thick, so its centre at -0.5 puts the driving surface at y 0.
                ground.Position = new Vector3(0f, -0.5f, 0f);
                ground.Add(new BoxVolume { Size = new Vector3(400f, 1f, 400f) });
                var ui = scene.CreateObject("Canvas");
                ui.Add(new Canvas());
                Fuel = scene.CreateObject("Fuel", ui).Add(new Picture { FillMethod = FillMethod.Horizontal });
                Arrows = scene.CreateObject("Arrows", ui);
                Steering = scene.CreateObject("Steering", ui);
                Texi = scene.CreateObject("Texi").Add(new GameManager_Texi
                {
                    VariablesData = new Variables
                    {
                        ControlsArrowsAndSteering = [Arrows, Steering],
                        isPressbtnControls = true,
                        TotalFuel = 1000f,
                        ConsumeFuelPerScond_inLowSpeed = 1f,
                        ConsumeFuelPerScond_inMediumSpeed = 2f,
                        ConsumeFuelPerScond_inHeighSpeed = 4f,
                        FuelChargingImage = Fuel,
                        DamageHealthCarImage = scene.CreateObject("Damage", ui).Add(new Picture()),
                        TotalDamage = 100f,
                        DamagePerCollide = 10f,
                    },
                });
                var car = scene.CreateObject("Cab");
                // The sphere's radius is 0.35, so the car starts 1 cm above the ground and settles
                // onto it.
                car.Position = new Vector3(0f, 0.36f, 0f);
                Body = car.Add(new PhysicsBody { Mass = 900f, LockRotation = true, Friction = 0f });
                car.Add(new SphereVolume { Radius = 0.35f });
                // Keyboard driving is off, so the car moves only through Gas, SteerRight or a
                // velocity set by the test.
                Car = car.Add(new ArcadeCar { KeyboardDriving = false });
            });
            World.Frames(1);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Below 5, reversing included, a step costs 1; between 5 and 10 it costs 2; above 10 it costs
    /// 4. The bands leave out their shared limits, so exactly 5 or 10 costs nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(4.9f, 1f)]
    [InlineData(5f, 0f)]
    [InlineData(7f, 2f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 4f)]
    public void The_fuel_hook_takes_one_band_per_step_and_nothing_at_exactly_5_or_10(float speed, float taken)
    {
        using var rig = new Rig();
        var before = rig.Texi.VariablesData.RemaingFuel;
        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        // Called without stepping a frame, so one drain is measured and the velocity is still
        // exactly the one set above.
        rig.Car.DrainFuel();
        Assert.Equal(taken, before - rig.Texi.VariablesData.RemaingFuel, 3);
    }

    [Fact]
    public void Standing_still_drains_the_low_band_every_physics_step_until_the_tank_is_empty()
    {
        using var rig = new Rig();
        var v = rig.Texi.VariablesData;
        var before = v.RemaingFuel;
        rig.World.Frames(30);
        // One physics step per frame at 1 a step takes 30 in 30 frames.
        Assert.Equal(before - 30f, v.RemaingFuel, 3);

        // The first step takes 0.5 to -0.5, and the two that follow find the tank empty and take
        // nothing.
        v.RemaingFuel = 0.5f;
        rig.World.Frames(3);
        Assert.Equal(-0.5f, v.RemaingFuel, 3); // one step below 0, then it stops
        rig.Body.Velocity = new Vector3(0f, 0f, 12f);
        rig.Car.DrainFuel();
        Assert.Equal(-0.5f, v.RemaingFuel, 3);
    }

    [Fact]
    public void Two_recharges_on_a_full_tank_go_past_full_and_the_gauge_shows_full()
    {
        using var rig = new Rig();
        var v = rig.Texi.VariablesData;
        v.RemaingFuel = v.TotalFuel;
        rig.Texi.FuelRecharge();
        rig.Texi.FuelRecharge();
        rig.Texi.FuelChargingshow();
        // Each recharge adds 100 with no upper limit, giving 1200 of 1000. The gauge is held at 1.
        Assert.Equal(v.TotalFuel + 200f, v.RemaingFuel);
        Assert.Equal(1f, rig.Fuel.Fill);
    }

    [Fact]
    public void The_layout_toggle_swaps_panels_and_two_presses_return_to_the_first()
    {
        using var rig = new Rig();
        // Puts the panel in a known layout first, so that the toggles have a fixed starting point.
        rig.Texi.ArrowsControls();
        Assert.True(rig.Arrows.IsOn);
        rig.Texi.ConrolsChnage_fun();
        Assert.Equal((false, true), (rig.Arrows.IsOn, rig.Steering.IsOn));
        rig.Texi.ConrolsChnage_fun();
        Assert.Equal((true, false), (rig.Arrows.IsOn, rig.Steering.IsOn));
    }

    [Fact]
    public void K_adds_fuel_and_O_costs_condition_with_the_gauges_following()
    {
        using var rig = new Rig();
        var v = rig.Texi.VariablesData;
        var fuel = v.RemaingFuel;
        rig.World.Runtime.Input.TapKey(Key.K);
        rig.World.Frames(1);
        Assert.Equal(fuel + 100f - 1f, v.RemaingFuel, 3); // one low-band step too
        rig.World.Runtime.Input.TapKey(Key.O);
        rig.World.Frames(1);
        // One hit costs DamagePerCollide, 10 of 100, and the gauge shows the 0.9 that is left.
        Assert.Equal(90f, v.RemaingDamage);
        Assert.Equal(0.9f, v.DamageHealthCarImage!.Fill, 3);
    }

    [Fact]
    public void The_arcade_car_drives_forward_and_turns()
    {
        using var rig = new Rig();
        rig.Car.Gas(true);
        rig.World.Seconds(2f);
        // The lower limit shows that the throttle works, the upper one that the speed stays
        // bounded. Turning right increases the heading, so one second of steering must give a
        // positive angle.
        Assert.InRange(rig.Car.ForwardSpeed, 10f, 13f);
        rig.Car.SteerRight(true);
        rig.World.Seconds(1f);
        Assert.InRange(rig.Car.Object.RotationDegrees.Y, 50f, 100f);
    }
}
