/*
 * Builds a small town in code and wires a HUD to it. Build makes the sky, sun, merged city, lamps,
 * tower, crate and camera, and calls BuildHud last because the HUD needs references to them.
 * DemoHud holds those references in public fields; the button and toggle call its methods, and its
 * FrameStep animates the gauges. DemoOrbit takes drags from a window-wide picture behind the other
 * controls and moves the camera in its late step.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Scenes.Dev;

/// <summary>
/// A lit block of buildings on a ground plane, a crate that falls and rests, and a HUD with a text, a fill bar, a
/// button that shows and hides the tower, a night toggle and a volume slider: the window host is checked on it.
/// Drag on the 3D view to turn the camera, wheel to zoom; Escape quits.
/// </summary>
public static class Demo
{
    public const string Name = "Demo";

    /// <summary>The button's place in reference units (bottom-left corner, size): window tests click it.</summary>
    public static readonly Vector2 ButtonOffset = new(32f, 32f);
    /// <summary>
    /// With the offset above, the middle of the button lies at (162, 64) from the bottom-left
    /// corner.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(260f, 64f);

    public static void Build(Scene scene)
    {
        var sky = scene.CreateObject("Sky").Add(new Atmosphere());
        var sun = scene.CreateObject("Sun");
        sun.RotationDegrees = new Vector3(50f, 35f, 0f);
        // SetNight writes this same colour and intensity when it returns to day, so change both
        // places together.
        var sunLight = sun.Add(new LightSource { Kind = LightKind.Directional, Color = Color.Hex(0xfff1dc), Intensity = 1.1f });

        var city = scene.CreateObject("City");
        city.Add(new MeshRenderer { Mesh = Mesh.Plane(400f, 400f), Material = new Material(Color.Hex(0x5d7a4a), "grass") });
        // One metre thick and lowered by half of that, so its top is at y = 0, level with the
        // visible plane.
        city.Add(new BoxVolume { Size = new Vector3(400f, 1f, 400f), Center = new Vector3(0f, -0.5f, 0f) });
        var asphalt = new Material(Color.Hex(0x34363b), "asphalt");
        var pavement = new Material(Color.Hex(0x9a968e), "pavement");
        // Five roads each way, at -56, -28, 0, 28 and 56.
        for (var i = -2; i <= 2; i++)
        {
            Slab(scene, city, new Vector3(i * 28f, 0.02f, 0f), new Vector3(8f, 0.04f, 160f), asphalt);
            // Laid 1 cm higher than the roads that cross it (tops at 0.05 and 0.04), so that the
            // surfaces do not flicker where they overlap.
            Slab(scene, city, new Vector3(0f, 0.03f, i * 28f), new Vector3(160f, 0.04f, 8f), asphalt);
        }

        // Buildings on the blocks between the roads; colours and heights from the scene's seed.
        var rng = scene.Runtime.Random;
        Color[] palette = [Color.Hex(0xd9cbb0), Color.Hex(0xb85c4a), Color.Hex(0x8fa3b8), Color.Hex(0xe3dfd6), Color.Hex(0x6f7f8f), Color.Hex(0xc9a46a)];
        var materials = palette.Select(c => new Material(c, "wall")).ToArray();
        // One unit box serves all the buildings; each object's scale gives it its size.
        var box = Mesh.Box(1f, 1f, 1f);
        for (var bx = -2; bx < 2; bx++)
        for (var bz = -2; bz < 2; bz++)
        {
            // Halfway between two roads: the block centres fall at -42, -14, 14 and 42.
            var center = new Vector3(bx * 28f + 14f, 0f, bz * 28f + 14f);
            // 20 m is the road spacing of 28 less the road width of 8, so the pavement reaches
            // exactly to the road edges.
            Slab(scene, city, center + new Vector3(0f, 0.1f, 0f), new Vector3(20f, 0.2f, 20f), pavement);
            for (var k = 0; k < 4; k++)
            {
                // Height, width, depth and colour are drawn from the shared generator in this
                // order; adding or moving a draw changes the whole city for a given seed.
                var h = rng.Between(6f, bz < 0 ? 16f : 40f); // low in front of the camera, a skyline behind
                // k selects a corner of the block: 0 is (-, -), 1 is (+, -), 2 is (-, +) and 3 is
                // (+, +). At 4.5 m out, even the widest building, 8.5 m, spans 0.25 to 8.75 m from
                // the centre, so neighbours stay apart and on the pavement. Half the height sets
                // the base at y = 0.
                var offset = new Vector3(k % 2 == 0 ? -4.5f : 4.5f, h * 0.5f, k < 2 ? -4.5f : 4.5f);
                var b = scene.CreateObject("Building", city);
                b.LocalPosition = center + offset;
                b.LocalScale = new Vector3(rng.Between(6f, 8.5f), h, rng.Between(6f, 8.5f));
                b.Add(new MeshRenderer { Mesh = box, Material = materials[rng.Between(0, materials.Length)] });
                b.Add(new BoxVolume());
            }
        }
        // Runs once the ground, roads and buildings are all under the city. Lamps and tower have
        // roots of their own, so they can still change by themselves.
        MeshMerging.Merge(city);

        // Street lamps stay separate: their heads glow at night.
        var lampHead = new Material(Color.Hex(0xfff4d0), "lamp") { Emission = Color.Hex(0xffe6a0) };
        // The scene starts in daylight, so the glow is off, like the lamps' intensity below. All
        // the heads share this material, so SetNight lights them with one call.
        lampHead.SetNumber("_Intensity", 0f);
        var pole = new Material(Color.Hex(0x2b2d31), "pole");
        var lamps = new List<LightSource>();
        for (var i = 0; i < 6; i++)
        {
            var lamp = scene.CreateObject($"Lamp{i}");
            // Six lamps from x = -42 to 42, set 0.8 m outside the edge of the middle road, which
            // lies at z = -4.
            lamp.Position = new Vector3(-42f + i * 16.8f, 0f, -4.8f);
            var post = scene.CreateObject("Post", lamp);
            // Half the pole's 6 m height, so that its foot stands on the ground.
            post.LocalPosition = new Vector3(0f, 3f, 0f);
            post.Add(new MeshRenderer { Mesh = Mesh.Cylinder(0.15f, 6f), Material = pole });
            var head = scene.CreateObject("Head", lamp);
            head.LocalPosition = new Vector3(0f, 6.2f, 0f);
            head.Add(new MeshRenderer { Mesh = Mesh.Sphere(0.45f), Material = lampHead });
            var light = scene.CreateObject("Light", lamp);
            light.LocalPosition = new Vector3(0f, 5.5f, 0f);
            // Pitched by 90 degrees so that the spot shines straight down.
            light.RotationDegrees = new Vector3(90f, 0f, 0f);
            lamps.Add(light.Add(new LightSource { Kind = LightKind.Spot, Color = Color.Hex(0xffd9a0), Intensity = 0f, Range = 22f, SpotAngle = 100f }));
        }

        // Shaft and top hang under one object, so ToggleTower hides both by switching only this
        // one. Neither has a volume, so hiding the tower does not alter the physics.
        var tower = scene.CreateObject("Tower");
        tower.Position = new Vector3(0f, 0f, 0f);
        var towerMat = new Material(Color.Hex(0xe8b64c), "tower");
        var shaft = scene.CreateObject("Shaft", tower);
        shaft.LocalPosition = new Vector3(0f, 12f, 0f);
        shaft.Add(new MeshRenderer { Mesh = Mesh.Cylinder(2.2f, 24f, 24), Material = towerMat });
        var top = scene.CreateObject("Top", tower);
        top.LocalPosition = new Vector3(0f, 25.5f, 0f);
        top.Add(new MeshRenderer { Mesh = Mesh.Sphere(3f, 16, 24), Material = new Material(Color.Hex(0xd04848), "dome") });

        var crate = scene.CreateObject("Crate");
        crate.Position = new Vector3(-28f, 14f, -14f); // over a street in plain view
        // Tilted so that it lands on a corner and tumbles before it rests.
        crate.RotationDegrees = new Vector3(20f, 30f, 10f);
        crate.Add(new MeshRenderer { Mesh = Mesh.Box(2f, 2f, 2f), Material = new Material(Color.Hex(0x9c6b3c), "crate") });
        crate.Add(new PhysicsBody { Mass = 40f });
        // The crate's object is unscaled, so the volume states the same 2 m size as the mesh.
        crate.Add(new BoxVolume { Size = new Vector3(2f, 2f, 2f) });

        var cam = scene.CreateObject("MainCamera", tag: "MainCamera");
        // The far plane must cover the orbit's largest distance, 300, plus about 283 from the
        // middle to a corner of the ground; 800 leaves room to spare.
        cam.Add(new CameraView { FieldOfView = 55f, FarClip = 800f });
        cam.Add(new SoundListener());
        var orbit = cam.Add(new DemoOrbit { Target = new Vector3(0f, 6f, 0f) });

        BuildHud(scene, tower, sky, sunLight, lamps, lampHead, orbit);
    }

    /// <summary>
    /// Draws a box only and adds no volume: under roads and pavements, collision comes from the
    /// city's one ground box.
    /// </summary>
    private static void Slab(Scene scene, SceneObject parent, Vector3 center, Vector3 size, Material material)
    {
        var o = scene.CreateObject("Slab", parent);
        o.LocalPosition = center;
        o.LocalScale = size;
        o.Add(new MeshRenderer { Mesh = Mesh.Box(1f, 1f, 1f), Material = material });
    }

    /// <summary>
    /// Creation order matters here, since controls made later lie over earlier ones: the drag area
    /// comes first and the gauge's text after its fill.
    /// </summary>
    private static void BuildHud(Scene scene, SceneObject tower, Atmosphere sky, LightSource sun, List<LightSource> lamps, Material lampHead, DemoOrbit orbit)
    {
        var canvas = scene.CreateObject("Hud");
        canvas.Add(new Canvas { Navigation = true });

        // Whole-window drag area under everything else: presses here turn the camera.
        var drag = scene.CreateObject("DragArea", canvas);
        // Fully transparent, yet it gives the pointer trigger an area as large as the window.
        drag.Add(new Picture { Stretch = true, Color = Color.Clear });
        var trigger = drag.Add(new PointerTrigger());
        trigger.Drag += orbit.Turn;

        var title = scene.CreateObject("Title", canvas);
        title.Add(new Label { Anchor = Anchors.TopLeft, Offset = new(32f, -24f), Size = new(520f, 56f), Text = "Curbside", FontSize = 48f, Alignment = TextAlignment.Left });
        var sub = scene.CreateObject("Subtitle", canvas);
        sub.Add(new Label { Anchor = Anchors.TopLeft, Offset = new(34f, -80f), Size = new(520f, 30f), Text = "Engine demo: drag to look around", FontSize = 22f, Alignment = TextAlignment.Left, Color = Color.Hex(0xe8eef5) });

        // Fuel-style gauge, top right.
        var gauge = scene.CreateObject("Gauge", canvas);
        gauge.Add(new Picture { Anchor = Anchors.TopRight, Offset = new(-32f, -32f), Size = new(340f, 44f), Color = Color.Hex(0x101418, 0.75f), CornerRadius = 10f });
        var fill = scene.CreateObject("Fill", gauge);
        // Leaves a 6-unit margin inside the 340 by 44 gauge: 340 - 12 = 328 and 44 - 12 = 32.
        var fillPic = fill.Add(new Picture { Anchor = Anchors.Left, Offset = new(6f, 0f), Size = new(328f, 32f), Color = Color.Hex(0x43c463), FillMethod = FillMethod.Horizontal, CornerRadius = 7f });
        var gaugeText = scene.CreateObject("GaugeText", gauge);
        var gaugeLabel = gaugeText.Add(new Label { Stretch = true, FontSize = 24f, Text = "FUEL" });
        var dial = scene.CreateObject("Dial", canvas);
        // The gauge ends 76 units below the top edge, so 92 leaves a gap of 16.
        var dialPic = dial.Add(new Picture { Anchor = Anchors.TopRight, Offset = new(-32f, -92f), Size = new(96f, 96f), Sprite = Sprite.Ring(), Color = Color.Hex(0xf0a030), FillMethod = FillMethod.Radial });

        var night = scene.CreateObject("NightToggle", canvas);
        // The tower button reaches from 32 to 96, so 112 leaves a gap of 16 above it. Moving or
        // resizing the button means moving this too.
        var toggle = night.Add(new Toggle { Anchor = Anchors.BottomLeft, Offset = new(32f, 112f), Size = new(260f, 48f), Text = "Night", Hotkey = Key.N });

        var buttonObj = scene.CreateObject("TowerButton", canvas);
        var button = buttonObj.Add(new Button { Anchor = Anchors.BottomLeft, Offset = ButtonOffset, Size = ButtonSize, Text = "Toggle tower", FontSize = 28f, Hotkey = Key.T, PadButton = GamepadButton.South });

        var tip = scene.CreateObject("Tip", canvas);
        tip.Add(new Label
        {
            Anchor = Anchors.Bottom, Offset = new(0f, 24f), Size = new(460f, 64f), FontSize = 20f, WordWrap = true,
            Text = "Click the button or press T to hide the tower; N switches day and night.",
        });

        var volume = scene.CreateObject("Volume", canvas);
        var slider = volume.Add(new Slider { Anchor = Anchors.BottomRight, Offset = new(-32f, 40f), Size = new(300f, 32f), Value = 1f });
        var volumeText = scene.CreateObject("VolumeText", canvas);
        volumeText.Add(new Label { Anchor = Anchors.BottomRight, Offset = new(-32f, 80f), Size = new(300f, 30f), Text = "Volume", FontSize = 22f, Alignment = TextAlignment.Left });

        var chime = scene.CreateObject("Chime").Add(new SoundSource { Clip = SoundClip.Chord([523.25f, 659.25f, 783.99f], 0.5f, 0.4f), Volume = 0.8f });

        // DemoHud's fields have no usable defaults, so each must be set here, before the events
        // below can call into it.
        var hud = canvas.Add(new DemoHud
        {
            Tower = tower,
            Sky = sky,
            Sun = sun,
            Lamps = lamps,
            LampHead = lampHead,
            Fill = fillPic,
            FillText = gaugeLabel,
            Dial = dialPic,
            Chime = chime,
        });
        button.Clicked += hud.ToggleTower;
        toggle.Changed += hud.SetNight;
        // Sets the listener's volume, not that of one source, so it acts on the chime as well.
        slider.Changed += v => scene.Runtime.Sound.ListenerVolume = v;
    }

    /// <summary>Runs the demo HUD: the gauge sweeps, the button and toggle act on the scene.</summary>
    private sealed class DemoHud : Component, IFrameStep
    {
        public SceneObject Tower = null!;
        public Atmosphere Sky = null!;
        public LightSource Sun = null!;
        public List<LightSource> Lamps = null!;
        public Material LampHead = null!;
        public Picture Fill = null!;
        public Label FillText = null!;
        public Picture Dial = null!;
        public SoundSource Chime = null!;
        /// <summary>
        /// -1 is no possible percentage, so the first frame is sure to write the text.
        /// </summary>
        private int _shownPercent = -1;
        /// <summary>
        /// The 101 strings are made once, so the sweeping gauge builds no new text while it runs.
        /// </summary>
        private static readonly string[] FuelTexts = [.. Enumerable.Range(0, 101).Select(p => $"FUEL {p}%")];

        public void ToggleTower()
        {
            // Flips the current state instead of keeping a flag, so it stays right if something
            // else switched the tower.
            Tower.SetOn(!Tower.IsOn);
            Chime.Play();
            Log.Info("Demo button clicked");
        }

        /// <summary>
        /// Sets both states in full, so calling it twice with the same value changes nothing
        /// further.
        /// </summary>
        public void SetNight(bool on)
        {
            if (on) Sky.ApplyNight();
            else Sky.ApplyDay();
            // Moonlight: faint and blue.
            Sun.Color = on ? Color.Hex(0x8fa8ff) : Color.Hex(0xfff1dc);
            Sun.Intensity = on ? 0.18f : 1.1f;
            // Lights and glowing heads are separate things: this makes the lamps light the street,
            // and the shared material below makes their heads look lit.
            foreach (var l in Lamps) l.Intensity = on ? 2.2f : 0f;
            LampHead.SetNumber("_Intensity", on ? 1.4f : 0f);
            Log.Info(on ? "Demo night on" : "Demo night off");
        }

        public void FrameStep()
        {
            if (Runtime.Input.WentDown(Key.Escape)) Runtime.App.Quit();
            var t = (float)Clock.Time;
            // Swings between 0.32 and 0.92, with one sweep taking about 10.5 s.
            var fuel = 0.62f + 0.3f * MathF.Sin(t * 0.6f);
            Fill.Fill = fuel;
            // Uses the whole range from empty to full, about every 5.7 s, so it drifts out of step
            // with the bar.
            Dial.Fill = 0.5f + 0.5f * MathF.Sin(t * 1.1f);
            var percent = (int)MathF.Round(fuel * 100f);
            // The label is touched only when the rounded number changes, not on each frame.
            if (percent != _shownPercent)
            {
                _shownPercent = percent;
                // The sweep stays within 32 to 92; the clamp keeps the index inside the table if
                // the formula above is changed.
                FillText.Text = FuelTexts[Math.Clamp(percent, 0, 100)];
            }
        }
    }

    /// <summary>Turns the camera around a point when the view is dragged; the wheel zooms.</summary>
    private sealed class DemoOrbit : Component, ILateStep
    {
        public Vector3 Target;
        private float _yaw = 25f;
        private float _pitch = 28f;
        private float _distance = 95f;

        /// <summary>
        /// Changes only the angles; the camera itself moves at the next late step. A drag of 100
        /// units across turns it by 25 degrees.
        /// </summary>
        public void Turn(PointerEvent e)
        {
            _yaw += e.Delta.X * 0.25f;
            // The limits keep the camera above its target, and short of straight down, where
            // LookAt would have no clear up direction.
            _pitch = Math.Clamp(_pitch - e.Delta.Y * 0.2f, 5f, 80f);
        }

        /// <summary>
        /// Sets the pose at the start, so the camera does not wait for its first late step.
        /// </summary>
        protected override void OnStarted() => Place();

        public void LateStep()
        {
            var wheel = Runtime.Input.Axis("Mouse ScrollWheel");
            // Zooms in proportion to the distance, so a notch feels alike near and far: an axis
            // value of 0.1 takes 95 to 85.5. The result stays within 20 to 300.
            if (wheel != 0f) _distance = Math.Clamp(_distance - wheel * _distance, 20f, 300f);
            Place();
        }

        private void Place()
        {
            var rot = Euler.FromDegrees(_pitch, _yaw, 0f);
            // Starts behind the target on -Z and swings that offset by pitch and yaw. With the
            // starting values the camera is about 44.6 above the target, or 50.6 above the ground.
            Object.Position = Target + Vector3.Transform(new Vector3(0f, 0f, -_distance), rot);
            Object.LookAt(Target);
        }
    }
}
