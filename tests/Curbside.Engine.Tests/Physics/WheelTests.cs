using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public class WheelTests
{
    private static (PhysicsSim Sim, TestChassis Truck) Build(float rollInfluence = 0.3f, float centreOfMassHeight = -0.2f)
    {
        TestChassis? truck = null;
        var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s, 1000f);
            truck = new TestChassis(s, new Vector3(0f, 1.2f, 0f), rollInfluence, centreOfMassHeight);
        });
        sim.Seconds(2f); // settle on the springs
        return (sim, truck!);
    }

    [Fact]
    public void The_chassis_settles_level_on_its_springs_and_stays_still()
    {
        var (sim, truck) = Build();
        using var owned = sim;
        sim.Seconds(1f);
        var before = truck.Object.Position;
        sim.Seconds(2f);

        Assert.True((truck.Object.Position - before).Length() < 1e-3f, "no creep or jitter at rest");
        Assert.True(truck.Object.Up.Y > 0.9999f);
        var load = 0f;
        foreach (var w in truck.Wheels)
        {
            Assert.True(w.TryGroundContact(out var hit));
            Assert.Equal(1f, hit.Normal.Y, 3);
            Assert.Equal("Ground", hit.Object!.Name);
            load += hit.Force;
            w.ReadPose(out var pos, out _);
            Assert.Equal(0.4f, pos.Y, 2); // wheel centre one radius above the road
        }
        Assert.Equal(1800f * 9.81f, load, 1800f * 9.81f * 0.01f);
        // Target position 0.5: the wheels sit at mid travel.
        Assert.Equal(0.14f, truck.Wheels[0].Compression, 0.02f);
    }

    [Fact]
    public void Motor_torque_accelerates_it_and_the_wheels_roll_with_the_road()
    {
        var (sim, truck) = Build();
        using var owned = sim;
        truck.Drive(400f);
        sim.Seconds(3f);

        // 4 × 400 N·m / 0.4 m = 4 kN, less rolling resistance, over 1.8 t: about 2.07 m/s².
        Assert.InRange(truck.ForwardSpeed, 5.8f, 6.6f);
        var rolling = truck.ForwardSpeed / 0.4f * 60f / (2f * MathF.PI);
        foreach (var w in truck.Wheels)
        {
            Assert.InRange(w.Rpm, rolling, rolling * 1.05f); // a few percent of drive slip
            w.TryGroundContact(out var hit);
            Assert.InRange(hit.ForwardSlip, 0.005f, 0.1f);
        }
        Assert.True(MathF.Abs(truck.Object.Position.X) < 0.05f, "drives straight");
    }

    [Fact]
    public void A_huge_brake_torque_locks_the_rear_wheels_which_slide_at_full_slip()
    {
        var (sim, truck) = Build();
        using var owned = sim;
        truck.Drive(900f);
        sim.Seconds(3f);
        var speed = truck.ForwardSpeed;
        Assert.True(speed > 12f);

        truck.Drive(0f);
        truck.Wheels[2].BrakeTorque = truck.Wheels[3].BrakeTorque = float.MaxValue;
        sim.Seconds(0.5f);

        for (var i = 2; i < 4; i++)
        {
            Assert.Equal(0f, truck.Wheels[i].Rpm);
            Assert.True(truck.Wheels[i].TryGroundContact(out var hit));
            Assert.InRange(hit.ForwardSlip, -1f, -0.95f);
        }
        Assert.True(truck.Wheels[0].Rpm > 100f, "the front wheels still roll");
        // Sliding rear tyres (μ 0.7 on about half the weight) slow it by roughly 3.4 m/s².
        Assert.InRange(speed - truck.ForwardSpeed, 1.2f, 2.2f);

        sim.Seconds(6f);
        Assert.True(truck.Speed < 0.05f);
        Assert.True(truck.Object.Up.Y > 0.9999f, "comes to rest level");
    }

    // The ground's grip scales the tyres: on half a road's grip the locked wheels slow the truck about half as hard,
    // and the same steer angle still turns it.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_ground_grip_scales_what_the_tyres_can_do(float grip)
    {
        TestChassis? truck = null;
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s, 1000f).Get<BoxVolume>()!.Grip = grip;
            truck = new TestChassis(s, new Vector3(0f, 1.2f, 0f));
        });
        sim.Seconds(2f);
        truck!.Body.Velocity = truck.Object.Forward * 15f;
        foreach (var w in truck.Wheels) w.BrakeTorque = float.MaxValue;
        sim.Seconds(0.5f);
        // Sliding tyres, μ 0.7 on a road: about 6.9 m/s² times the grip, 0.5 s of it.
        Assert.InRange(15f - truck.ForwardSpeed, 3.4f * grip * 0.85f, 3.4f * grip * 1.15f);

        truck.Body.Velocity = truck.Object.Forward * 5f;
        truck.Drive(150f, 15f);
        sim.Seconds(6f);
        Assert.True(truck.Body.AngularVelocity.Y > 0.2f, "it still turns");
    }

    // A kerb 15 cm high whose face runs along z at x = 3: a tyre drifting into it at a glancing angle is held off when
    // the wheels check kerbs; without that, or driven at it steeply, the wheel rides up.
    [Theory]
    [InlineData(2f, 8f, 7f, false)]
    [InlineData(0f, 8f, 7f, true)]
    [InlineData(2f, 40f, 5.5f, true)]
    public void A_kerb_holds_off_a_glancing_drift_and_lets_a_steep_approach_climb(float climbSpeed, float angle, float speed, bool climbs)
    {
        TestChassis? truck = null;
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s, 1000f);
            var kerb = s.CreateObject("Kerb");
            kerb.Position = new Vector3(8f, 0.075f, 0f);
            kerb.Add(new BoxVolume { Size = new Vector3(10f, 0.15f, 400f) });
            truck = new TestChassis(s, new Vector3(3f - 1.5f - 0.8f, 1.2f, -60f));
            foreach (var w in truck.Wheels) w.KerbClimbSpeed = climbSpeed;
        });
        sim.Seconds(2f);
        truck!.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        truck.Body.Velocity = truck.Object.Forward * speed;
        truck.Drive(60f);
        var climbed = false;
        for (var f = 0; f < 180; f++)
        {
            sim.Frames(1);
            foreach (var w in truck.Wheels)
                if (w.TryGroundContact(out var hit) && hit.Point.Y > 0.075f) climbed = true;
        }
        Assert.Equal(climbs, climbed);
        if (!climbs) Assert.True(truck.ForwardSpeed > speed * 0.5f, "it runs on along the kerb");
    }

    [Fact]
    public void At_low_speed_it_turns_on_the_geometric_radius()
    {
        var (sim, truck) = Build();
        using var owned = sim;
        truck.Drive(120f, 15f);
        sim.Seconds(8f);

        var radius = truck.Speed / MathF.Abs(truck.Body.AngularVelocity.Y);
        var geometric = TestChassis.Wheelbase / MathF.Tan(15f * MathF.PI / 180f); // 11.2 m
        Assert.InRange(truck.Speed, 2f, 8f);
        Assert.InRange(radius, geometric * 0.95f, geometric * 1.08f);
        Assert.True(truck.Body.AngularVelocity.Y > 0f, "a positive angle turns right (clockwise from above)");
    }

    // A loaded bed raises the centre of mass to about 1.1 m above the road: with the tyre forces at the contact patch
    // and no anti-roll bars it goes over at full lock; the roll-influence point and the bars keep it on its wheels.
    [Theory]
    [InlineData(15f, 0.3f, true, true)]
    [InlineData(25f, 0.3f, true, true)]
    [InlineData(15f, 1f, false, false)]
    public void Full_steering_at_city_speed_rolls_it_over_only_without_roll_control(float speed, float rollInfluence, bool bars, bool staysUpright)
    {
        var (sim, truck) = Build(rollInfluence, centreOfMassHeight: 0.3f);
        using var owned = sim;
        if (!bars)
            foreach (var c in truck.Object.Components)
                if (c is AntiRollBar bar) bar.Stiffness = 0f;
        truck.Body.Velocity = truck.Object.Forward * speed;
        truck.Drive(200f, 25f);
        var lowestUp = 1f;
        for (var i = 0; i < 240; i++)
        {
            sim.Frames(1);
            lowestUp = MathF.Min(lowestUp, truck.Object.Up.Y);
        }
        Assert.Equal(staysUpright, lowestUp > 0.95f);
        if (staysUpright) Assert.True(truck.Body.AngularVelocity.Y > 0.2f, "still turning");
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_ground_and_spins_freely()
    {
        var (sim, truck) = Build();
        using var owned = sim;
        truck.Object.Position += new Vector3(0f, 3f, 0f);
        truck.Drive(50f);
        sim.Frames(3);
        var w = truck.Wheels[0];
        Assert.False(w.IsGrounded);
        Assert.False(w.TryGroundContact(out var hit));
        Assert.Equal(Vector3.Zero, hit.Normal);
        Assert.True(w.Rpm > 10f);
        w.ReadPose(out var pos, out _);
        Assert.Equal(w.Object.Position.Y - w.SuspensionTravel, pos.Y, 3); // hangs at full travel
    }
}
