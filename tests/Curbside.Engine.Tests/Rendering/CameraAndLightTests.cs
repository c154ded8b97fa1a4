/*
 * Each test builds a small scene through Stage.Build, keeps references to the components it made,
 * and checks how the engine reacts when they are switched, moved or stepped. The camera and light
 * tests read the outcome from Runtime.Graphics or the camera itself without stepping a frame. The
 * animation test has to step time, since its flags and clips play out over seconds.
 */
using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public class CameraAndLightTests
{
    [Fact]
    public void The_drawing_camera_is_the_deepest_then_the_last_enabled_and_hands_back_when_disabled()
    {
        CameraView main = null!, pick = null!, overlay = null!;
        using var stage = Stage.Build(scene =>
        {
            main = scene.CreateObject("Main").Add(new CameraView());
            pick = scene.CreateObject("Pick").Add(new CameraView { Enabled = false });
            // The lower depth makes this the fallback: it draws only once the other two are off,
            // although it was created last.
            overlay = scene.CreateObject("Overlay").Add(new CameraView { Depth = -1 });
        });
        var g = stage.Runtime.Graphics;
        Assert.Same(main, g.ActiveCamera);
        pick.Enabled = true;
        // Pick and main share the default depth, so the tie goes to the one enabled later.
        Assert.Same(pick, g.ActiveCamera);
        Assert.True(pick.IsDrawing);
        pick.Enabled = false;
        Assert.Same(main, g.ActiveCamera);
        // Deactivating the object takes its camera out just as Enabled does.
        main.Object.SetOn(false);
        Assert.Same(overlay, g.ActiveCamera);
        overlay.Enabled = false;
        Assert.Null(g.ActiveCamera);
    }

    [Fact]
    public void Camera_projects_points_and_casts_rays_through_pixels()
    {
        CameraView cam = null!;
        using var stage = Stage.Build(scene =>
        {
            cam = scene.CreateObject("Cam").Add(new CameraView { FieldOfView = 90f });
            cam.Object.Position = new Vector3(0, 10, -10);
            cam.LookAt(new Vector3(0, 0, 0));
        });
        var screen = new Vector2(1280, 720);
        var centre = cam.ToPixel(Vector3.Zero, screen);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z is the distance from the camera: from (0, 10, −10) to the origin it is √(10² + 10²),
        // about 14.1.
        Assert.Equal(MathF.Sqrt(200), centre.Z, 3);

        // Right of the target is right on the screen; above it is up.
        Assert.True(cam.ToPixel(new Vector3(1, 0, 0), screen).X > 640f);
        // Pixel y grows upward from the bottom edge, so a higher point has a larger y.
        Assert.True(cam.ToPixel(new Vector3(0, 1, 0), screen).Y > 360f);
        // This point lies 10 m behind the camera, which a negative Z reports.
        Assert.True(cam.ToPixel(new Vector3(0, 10, -20), screen).Z < 0f);

        // Round trip: pixel to ray, ray to ground point, and back to the same pixel. Even above
        // the screen's centre this ray still points downward, so dividing by dir.Y works.
        var (origin, dir) = cam.RayThroughPixel(new Vector2(900, 500), screen);
        var hit = origin + dir * (-origin.Y / dir.Y); // where the ray meets the ground
        var back = cam.ToPixel(hit, screen);
        Assert.Equal(900f, back.X, 1);
        Assert.Equal(500f, back.Y, 1);
    }

    [Fact]
    public void Lights_and_atmosphere_register_while_live_and_the_sun_is_the_brightest_directional()
    {
        LightSource sun = null!, moon = null!, lamp = null!;
        Atmosphere air = null!;
        using var stage = Stage.Build(scene =>
        {
            sun = scene.CreateObject("Sun").Add(new LightSource { Kind = LightKind.Directional, Intensity = 1.2f });
            moon = scene.CreateObject("Moon").Add(new LightSource { Kind = LightKind.Directional, Intensity = 0.2f });
            lamp = scene.CreateObject("Lamp").Add(new LightSource { Kind = LightKind.Spot, Intensity = -3f, Range = 12 });
            air = scene.CreateObject("Sky").Add(new Atmosphere());
        });
        var g = stage.Runtime.Graphics;
        // The lamp counts as a light although its negative intensity is held at 0.
        Assert.Equal(3, g.Lights.Count);
        Assert.Same(sun, g.Sun);
        Assert.Equal(0f, lamp.Intensity);
        // With the sun off, the moon takes over at only 0.2; the spot lamp is no candidate, as it
        // is not directional.
        sun.Object.SetOn(false);
        Assert.Same(moon, g.Sun);
        Assert.Same(air, g.Atmosphere);
        air.ApplyNight();
        Assert.True(air.IsNight);
        Assert.True(air.SkyColor.B < 0.2f);
    }

    [Fact]
    public void Bed_cover_opens_and_closes_through_bool_parameters_and_cross_fades()
    {
        SceneObject hinge = null!;
        AnimationStates states = null!;
        using var stage = Stage.Build(scene =>
        {
            var truck = scene.CreateObject("Truck", tag: "ControllerDigi");
            hinge = scene.CreateObject("Cover", truck);
            var open = new KeyframeClip("Open").RotationKey(hinge, 0f, Vector3.Zero).RotationKey(hinge, 1f, new Vector3(-80, 0, 0));
            var close = new KeyframeClip("Close").RotationKey(hinge, 0f, new Vector3(-80, 0, 0)).RotationKey(hinge, 1f, Vector3.Zero);
            states = truck.Add(new AnimationStates());
            // The first state added is the starting one. Closed and Null have no clip.
            states.AddState("Closed").AddState("Open", open).AddState("Close", close).AddState("Null");
            // The null source lets this transition fire from Closed, which no transition names as
            // its source.
            states.AddTransition(null, "Open", "Open", true, 0.1f);
            states.AddTransition("Open", "Close", "Close", true, 0.1f);
        });
        Assert.Equal("Closed", states.CurrentState);
        states.SetFlag("Open", true);
        // 1.5 s outlasts both the 0.1 s fade and the 1 s clip, so the hinge has reached its last
        // key.
        stage.Runtime.StepSeconds(1.5f);
        Assert.Equal("Open", states.CurrentState);
        // Angles read back from 0 to 360, so −80 comes out as 280.
        Assert.Equal(280f, hinge.LocalRotationDegrees.X, 1);

        // Open is cleared first, because its transition is not tied to a source state and the flag
        // would otherwise still be asking for Open.
        states.SetFlag("Open", false);
        states.SetFlag("Close", true);
        stage.Runtime.StepSeconds(1.5f);
        Assert.Equal("Close", states.CurrentState);
        // Wrapping keeps a tiny negative angle, read back as say 359.99, from failing against 0.
        Assert.Equal(0f, Euler.Wrap180(hinge.LocalRotationDegrees.X), 1);

        states.BlendTo("Null", 0.0003f);
        // The target counts as current at once, before any time is stepped.
        Assert.Equal("Null", states.CurrentState);
        // An unknown name leaves the current state alone and writes one log line instead of
        // throwing.
        states.BlendTo("Missing", 0.2f);
        Assert.Equal("Null", states.CurrentState);
        Assert.Equal(1, stage.Runtime.Log.Count("Animation state \"Missing\" not found on \"Truck\""));
    }
}
