using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Replays;

namespace Curbside.Game.Scenes;

/// <summary>What the Replays screen's callers touch.</summary>
public sealed record ReplayScreen(
    Label Title,
    Label Status,
    Label Warning,
    SliderHandle Seek,
    Button Back,
    Button Play,
    IReadOnlyList<Button> Speeds,
    Button Camera,
    Button Hud,
    CameraView Broadcast);

/// <summary>
/// "Replays": one recorded ride or level run played again in a game of its own, drawn in place of this scene's
/// world, with a bar of controls along the bottom: back, play and pause, the speeds, the time bar, the camera and the
/// HUD. What it plays comes from a <see cref="ReplayRequest"/>.
/// </summary>
public static class ReplaysScene
{
    public const string Name = "Replays";

    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    public static readonly string[] SpeedNames = ["0.25\u00d7", "0.5\u00d7", "1\u00d7", "2\u00d7", "4\u00d7"];

    public static void Build(Scene scene)
    {
        var kit = new ScreenKit(scene);
        var screen = BuildScreen(kit);
        scene.CreateObject("Replay viewer").Add(new ReplayViewer { Screen = screen });
    }

    public static ReplayScreen BuildScreen(ScreenKit kit)
    {
        var t = kit.Theme;
        // The arrow keys wind the replay, so they do not move the focus.
        var screen = kit.Screen("Replay", navigation: false);
        var root = screen.Object;

        // Everything of this screen sits in one bar along the bottom, clear of the watched ride's own HUD.
        var bar = kit.Panel(root, new PanelLayout(Place.At(Anchors.Bottom, 0f, 10f, 1240f, 142f).Shrinking(10f)) { Color = t.Strip, Name = "Replay bar" });
        var title = kit.Label(bar.Object, new LabelLayout("Replay", Place.At(Anchors.TopLeft, 20f, -6f, 420f, 28f))
        {
            Size = t.SmallSize, Alignment = TextAlignment.Left, Name = "Replay title",
        });
        var warning = kit.Label(bar.Object, new LabelLayout("", Place.At(Anchors.Top, 90f, -6f, 560f, 28f))
        {
            Size = t.CaptionSize, Color = t.Bad, Name = "Replay warning",
        });
        var status = kit.Label(bar.Object, new LabelLayout("", Place.At(Anchors.TopRight, -20f, -6f, 300f, 28f))
        {
            Size = t.SmallSize, Color = t.Money, Alignment = TextAlignment.Right, Name = "Replay status",
        });
        var seek = kit.Slider(bar.Object, new SliderLayout("00:00", Place.At(Anchors.Top, 0f, -36f, 1200f, 36f))
        {
            CaptionWidth = 70f, Name = "Replay time",
        });
        seek.Value.Text = "00:00";
        var row = kit.Row(bar.Object, Place.At(Anchors.Bottom, 0f, 10f, 1200f, 50f), 9, "Replay buttons");
        Button Item(int cell, string text, Key key, ButtonStyle style = ButtonStyle.Secondary) =>
            kit.Button(row.Cells[cell], new ButtonLayout(text) { Place = Place.Whole, Hotkey = key, Style = style, FontSize = t.SmallSize, Focusable = false });
        var back = Item(0, "Back", Key.Escape);
        var play = Item(1, "Pause", Key.Space, ButtonStyle.Primary);
        var speeds = new Button[Speeds.Length];
        for (var i = 0; i < speeds.Length; i++) speeds[i] = Item(2 + i, SpeedNames[i], Key.Digit1 + i, ButtonStyle.Quiet);
        var camera = Item(7, "Chase", Key.C);
        var hud = Item(8, "HUD on", Key.H);

        var broadcast = kit.Scene.CreateObject("Broadcast camera").Add(new CameraView { FieldOfView = 40f, FarClip = 1000f });
        return new ReplayScreen(title, status, warning, seek, back, play, speeds, camera, hud, broadcast);
    }
}
