using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>What <see cref="DrivingControls.Build"/> made, for a scene that wires more to it.</summary>
public sealed record DrivingScreen(
    SceneObject Canvas,
    CarInput Input,
    CameraManager Cameras,
    DrivingKeys Keys,
    SceneObject ArrowPanel,
    SceneObject WheelPanel,
    SceneObject ChoicePanel,
    Button ResetButton);

/// <summary>
/// The driving screen: pedals, brake, handbrake, gear and guide toggles, camera, reset and horn buttons, the arrows
/// panel, the steering-wheel panel, the orbit camera's drag area and the control-choice panel, all wired to the
/// driving input, plus the camera switcher and the keyboard and gamepad bindings.
/// </summary>
public static class DrivingControls
{
    private static readonly Color Pedal = Color.Hex(0x2d8f4e, 0.85f);
    private static readonly Color Stop = Color.Hex(0xc0392b, 0.85f);
    private static readonly Color Neutral = Color.Hex(0x2f3542, 0.8f);

    public static DrivingScreen Build(Scene scene, string? restartScene = null)
    {
        var canvasObject = scene.CreateObject("DrivingCanvas");
        // Arrow keys and Space drive the truck here, so they must not move focus or press buttons.
        canvasObject.Add(new Canvas { Navigation = false });

        var logic = scene.CreateObject("DrivingInput");
        var input = logic.Add(new CarInput());
        var cameras = logic.Add(new CameraManager());
        var keys = logic.Add(new DrivingKeys { carInput = input, cameras = cameras });

        // The drag area lies under every control: a press that misses the buttons swings the orbit camera.
        var dragArea = scene.CreateObject("DragArea", canvasObject);
        dragArea.Add(new Picture { Stretch = true, Color = Color.Clear });
        var drag = dragArea.Add(new DragCamera());
        var dragTrigger = dragArea.Add(new PointerTrigger());
        dragTrigger.PointerDown += _ => drag.EnableDrag(true);
        dragTrigger.PointerUp += _ => drag.EnableDrag(false);

        // Pedals, bottom right.
        var accelerate = HoldButton(canvasObject, "Accelerate", "GO", Pedal, Anchors.BottomRight, new Vector2(-90f, 120f), new Vector2(120f, 170f));
        accelerate.Pressed += input.Throttle;
        accelerate.Released += input.ThrottleRalease;
        var reverse = HoldButton(canvasObject, "Reverse", "REV", Neutral, Anchors.BottomRight, new Vector2(-225f, 95f), new Vector2(110f, 120f));
        reverse.Pressed += input.ReverseThrottle;
        reverse.Released += input.ThrottleRalease;
        var brake = HoldButton(canvasObject, "Brake", "BRAKE", Stop, Anchors.BottomRight, new Vector2(-350f, 80f), new Vector2(110f, 90f));
        brake.Pressed += () => input.Brake(true);
        brake.Released += () => input.Brake(false);
        var handbrake = HoldButton(canvasObject, "Handbrake", "HAND", Neutral, Anchors.BottomRight, new Vector2(-350f, 185f), new Vector2(110f, 70f));
        handbrake.Pressed += () => input.HandBrake(true);
        handbrake.Released += () => input.HandBrake(false);

        // Gear toggle: its picture shows D or R.
        var gearObject = scene.CreateObject("GearToggle", canvasObject);
        var gearButton = gearObject.Add(new Button { Anchor = Anchors.BottomRight, Offset = new Vector2(-225f, 215f), Size = new Vector2(90f, 90f), Color = Neutral, Focusable = false });
        var gearIcon = scene.CreateObject("GearIcon", gearObject).Add(new Picture { Size = new Vector2(56f, 56f), Sprite = GlyphSprite.D, ReceivesPointer = false });
        gearButton.Clicked += input.ToggleReverse;
        input.ReverseTarget = gearIcon;
        input.ReverseSprite_D = GlyphSprite.D;
        input.ReverseSprite_R = GlyphSprite.R;

        // Utility buttons, top right.
        var cameraButton = TapButton(canvasObject, "CameraButton", "CAM", 0);
        cameraButton.Clicked += cameras.NextCam;
        var resetButton = TapButton(canvasObject, "ResetButton", "RESET", 1);
        resetButton.Clicked += keys.ResetTruck;
        var hornButton = TapButton(canvasObject, "HornButton", "HORN", 2);
        hornButton.Pressed += keys.SoundHorn;
        var guideButton = TapButton(canvasObject, "GuideButton", "GUIDE", 3);
        guideButton.Clicked += input.ToggleHelper;
        var controlsButton = TapButton(canvasObject, "ControlsButton", "CONTROLS", 4);

        // Arrows panel, bottom left.
        var arrows = scene.CreateObject("ArrowControls", canvasObject);
        var leftArrow = ArrowButton(arrows, "SteerLeft", new Vector2(95f, 110f), 90f);
        leftArrow.Pressed += () => input.Steer(true);
        leftArrow.Released += input.SteerRelease;
        var rightArrow = ArrowButton(arrows, "SteerRight", new Vector2(250f, 110f), -90f);
        rightArrow.Pressed += () => input.Steer(false);
        rightArrow.Released += input.SteerRelease;

        // Steering-wheel panel, bottom left.
        var wheelPanel = scene.CreateObject("SteeringWheelControls", canvasObject);
        var wheelGraphic = scene.CreateObject("WheelGraphic", wheelPanel);
        var wheelPicture = wheelGraphic.Add(new Picture
        {
            Anchor = Anchors.BottomLeft,
            Pivot = Anchors.Center,
            Offset = new Vector2(175f, 165f),
            Size = new Vector2(250f, 250f),
            Sprite = GlyphSprite.SteeringWheel,
            Color = Color.Hex(0xe8e8e8, 0.9f),
        });
        input.SW = wheelPanel.Add(new SteeringWheel { UI_Element = wheelPicture });
        input.arrowControlls = arrows;
        input.steeringWheelControll = wheelPanel;

        // Control choice, centred and hidden until asked for.
        var choice = scene.CreateObject("ControlChoice", canvasObject);
        choice.Add(new Picture { Size = new Vector2(560f, 300f), Color = Color.Hex(0x151821, 0.92f), CornerRadius = 16f });
        var chooser = choice.Add(new ControllSelection());
        scene.CreateObject("Title", choice).Add(new Label { Text = "Controls", FontSize = 34f, Offset = new Vector2(0f, 105f), Size = new Vector2(500f, 44f) });
        scene.CreateObject("Hint", choice).Add(new Label { Text = "Used from the next drive", FontSize = 20f, Offset = new Vector2(0f, 62f), Size = new Vector2(500f, 28f), Color = Color.Hex(0xb8c0cc) });
        string[] schemes = ["Arrows", "Wheel", "Tilt"];
        for (var i = 0; i < schemes.Length; i++)
        {
            var id = i;
            var b = scene.CreateObject("Choose" + schemes[i], choice).Add(new Button
            {
                Text = schemes[i],
                Offset = new Vector2(-170f + 170f * i, 0f),
                Size = new Vector2(150f, 60f),
            });
            b.Clicked += () => chooser.SelectControl(id);
        }
        var close = scene.CreateObject("Close", choice).Add(new Button { Text = "Close", Offset = new Vector2(-90f, -95f), Size = new Vector2(150f, 52f), Color = Neutral });
        close.Clicked += () => chooser.SetFalse(choice);
        if (restartScene is not null)
        {
            var restart = scene.CreateObject("Restart", choice).Add(new Button { Text = "Drive again", Offset = new Vector2(90f, -95f), Size = new Vector2(170f, 52f), Color = Pedal });
            restart.Clicked += () => scene.Runtime.Scenes.Load(restartScene);
        }
        controlsButton.Clicked += () => choice.SetOn(!choice.IsOn);
        choice.SetOn(false);

        // Speed and gear read-out, top left.
        var speedo = scene.CreateObject("Speedometer", canvasObject);
        var speedLabel = speedo.Add(new Label { Anchor = Anchors.TopLeft, Offset = new Vector2(30f, -28f), Size = new Vector2(300f, 48f), FontSize = 40f, Alignment = TextAlignment.Left, Text = "0 km/h" });
        speedo.Add(new Speedometer { SpeedLabel = speedLabel });

        return new DrivingScreen(canvasObject, input, cameras, keys, arrows, wheelPanel, choice, resetButton);
    }

    private static Button HoldButton(SceneObject parent, string name, string text, Color color, Vector2 anchor, Vector2 offset, Vector2 size) =>
        parent.Scene.CreateObject(name, parent).Add(new Button
        {
            Text = text,
            Color = color,
            Anchor = anchor,
            Pivot = Anchors.Center,
            Offset = offset,
            Size = size,
            Focusable = false,
            FontSize = 22f,
        });

    private static Button TapButton(SceneObject parent, string name, string text, int row) =>
        parent.Scene.CreateObject(name, parent).Add(new Button
        {
            Text = text,
            Color = Neutral,
            Anchor = Anchors.TopRight,
            Pivot = Anchors.TopRight,
            Offset = new Vector2(-20f, -20f - row * 62f),
            Size = new Vector2(150f, 52f),
            Focusable = false,
            FontSize = 20f,
        });

    private static Button ArrowButton(SceneObject parent, string name, Vector2 offset, float turn)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var button = obj.Add(new Button { Anchor = Anchors.BottomLeft, Pivot = Anchors.Center, Offset = offset, Size = new Vector2(130f, 130f), Color = Neutral, Focusable = false, CornerRadius = 65f });
        var icon = parent.Scene.CreateObject("Icon", obj);
        icon.LocalRotation = Euler.FromDegrees(0f, 0f, turn);
        icon.Add(new Picture { Size = new Vector2(80f, 80f), Sprite = Sprite.Arrow(), ReceivesPointer = false });
        return button;
    }
}
