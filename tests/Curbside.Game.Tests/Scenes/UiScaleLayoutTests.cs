using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Scenes;

/// <summary>Every screen of the game stays whole and usable at every UI size the player can choose, in the two
/// common windows: nothing sticks out of the window, and no two controls or texts of one screen or panel come to
/// lie over each other that do not in the 1280x720 layout at 100 %.</summary>
public class UiScaleLayoutTests
{
    public static readonly TheoryData<string> Screens =
    [
        SplashScene.Name, MenuScene.Name, GarageSceneBuilder.Name, RideCity.Name,
        "SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection", LevelPlay.Name,
    ];

    private static readonly Vector2[] Windows = [new(1280f, 720f), new(1920f, 1080f)];
    private static readonly int[] Sizes = [90, 100, 125, 150];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_panel_of_every_screen_is_whole_and_uncluttered_at_every_ui_size(string scene)
    {
        using var runtime = TestWorld.LoadGame(scene);
        runtime.StepSeconds(0.5f);
        // The ride's large map is drawn only while open.
        if (scene == RideCity.Name)
        {
            runtime.Input.TapKey(Key.M);
            runtime.StepFrames(2);
        }
        // Every widget, shown or hidden, but for those their own screen keeps off (a map's unused strokes): hidden
        // panels (pause, dialogs, results) are laid out all the same.
        var widgets = new List<Widget>();
        foreach (var canvas in runtime.Ui.Canvases) canvas.Object.GetAllInChildren(widgets);
        widgets.RemoveAll(w => !w.Object.IsOn);
        // The layers a player sees one at a time: the screen itself, each panel over it, and each part it shows
        // only at times (a list that takes the place of another).
        var layers = widgets.GroupBy(Layer).ToList();
        // Each fault once, with the sizes it shows at.
        var faults = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        void Fault(string what, string at)
        {
            if (!faults.TryGetValue(what, out var set)) faults[what] = set = [];
            set.Add(at);
        }
        var designed = new HashSet<(Widget, Widget)>();
        var first = true;
        foreach (var (window, size) in Windows.SelectMany(w => Sizes.Select(s => (w, s))).Prepend((new Vector2(1280f, 720f), 100)))
        {
            runtime.Input.ScreenSize = window;
            runtime.Ui.ScaleFactor = size / 100f;
            runtime.StepFrames(1); // what is placed as it is drawn (the maps) follows
            var at = $"{window.X}x{window.Y} {size} %";
            foreach (var w in widgets)
            {
                var r = w.ScreenRect;
                if (r.X < -0.5f || r.Y < -0.5f || r.Right > window.X + 0.5f || r.Top > window.Y + 0.5f)
                    Fault($"out of the window: {Path(w)}", at);
            }
            foreach (var layer in layers)
            {
                var shown = layer.Where(Speaks).ToList();
                for (var i = 0; i < shown.Count; i++)
                for (var j = i + 1; j < shown.Count; j++)
                {
                    if (Related(shown[i], shown[j]) || ThroughTheMap(shown[i], shown[j])) continue;
                    if (Overlap(shown[i].GetRect(), shown[j].GetRect()) <= 1f) continue;
                    if (first) designed.Add((shown[i], shown[j]));
                    else if (!designed.Contains((shown[i], shown[j]))) Fault($"over each other: {Path(shown[i])} and {Path(shown[j])}", at);
                }
            }
            first = false;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => $"{f.Key}: {string.Join(", ", f.Value)}")));
    }

    /// <summary>Parts that take the player's size in full (drawn at least 1.3 times their 100 % size at 150 % in
    /// a 1280x720 window) rather than shrink back to their 100 % look.</summary>
    public static readonly TheoryData<string, string> Growing = new()
    {
        { "MainMenu", "Play" }, { "MainMenu", "CITY MISSIONS" },
        { "LevelSelection", "Level 1" }, { "LevelSelection", "Title" }, { "LevelSelection", "Back" },
        { "PlayerSelection", "Drive" }, { "PlayerSelection", "Figures" }, { "PlayerSelection", "Title" },
        { RideCity.Name, "City map" }, { RideCity.Name, "Passenger mood" },
        { MenuScene.Name, "Logbook panel box" },
    };

    [Theory]
    [MemberData(nameof(Growing))]
    public void A_part_of_a_screen_grows_with_the_ui_size(string scene, string part)
    {
        using var runtime = TestWorld.LoadGame(scene);
        runtime.StepSeconds(0.5f);
        var widget = Find(runtime, part).Get<Widget>()!;
        runtime.Input.ScreenSize = new Vector2(1280f, 720f);
        Vector2 Drawn(int size)
        {
            runtime.Ui.ScaleFactor = size / 100f;
            runtime.StepFrames(1);
            var r = widget.ScreenRect;
            return new Vector2(r.Width, r.Height);
        }
        var small = Drawn(100);
        var large = Drawn(150);
        Assert.True(large.X >= small.X * 1.3f && large.Y >= small.Y * 1.3f, $"{part}: {small} at 100 %, {large} at 150 %");
    }

    [Fact]
    public void The_large_map_grows_with_the_ui_size_as_far_as_the_room_under_the_top_bar_allows()
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name);
        runtime.StepSeconds(0.5f);
        runtime.Input.TapKey(Key.M);
        runtime.StepFrames(2);
        var map = Find(runtime, "Large map").Get<Widget>()!;
        var bar = Find(runtime, "Workday strip").Get<Widget>()!;
        foreach (var window in Windows)
        {
            runtime.Input.ScreenSize = window;
            var drawn = new List<float>();
            foreach (var size in Sizes)
            {
                runtime.Ui.ScaleFactor = size / 100f;
                runtime.StepFrames(1);
                var r = map.ScreenRect;
                drawn.Add(r.Height);
                Assert.True(r.Top <= bar.ScreenRect.Y + 0.5f, $"{window} {size} %: the map reaches into the top bar");
                Assert.True(r.Y >= -0.5f, $"{window} {size} %: the map leaves the window");
            }
            // Sizes are 90, 100, 125 and 150 %.
            Assert.True(drawn[^1] >= drawn[1] * 1.08f, $"{window}: {drawn[1]} px at 100 %, {drawn[^1]} px at 150 %");
        }
    }

    [Fact]
    public void The_ringing_call_lies_clear_of_the_corner_map_the_passengers_face_and_the_tools_at_every_size()
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name);
        runtime.StepSeconds(0.5f);
        Widget Part(string name) => Find(runtime, name).Get<Widget>()!;
        var call = Part("Incoming call");
        var others = new[] { Part("City map"), Part("Passenger mood"), Part("Wallet strip"), Part("Workday strip") };
        var tools = Find(runtime, "Touch controls");
        foreach (var window in Windows)
        foreach (var size in Sizes)
        {
            runtime.Input.ScreenSize = window;
            runtime.Ui.ScaleFactor = size / 100f;
            runtime.StepFrames(1);
            var c = call.ScreenRect;
            foreach (var other in others)
                Assert.True(Overlap(c, other.ScreenRect) <= 0.5f, $"{window} {size} %: the call over {other.Object.Name}");
            var buttons = new List<Button>();
            tools.GetAllInChildren(buttons);
            foreach (var b in buttons.Where(b => b.Object.IsOn))
                Assert.True(Overlap(c, b.ScreenRect) <= 0.5f, $"{window} {size} %: the call over {b.Object.Name}");
        }
    }

    private static SceneObject Find(Runtime runtime, string name) =>
        runtime.Ui.Canvases.Select(c => c.Object.FindDescendant(name)).FirstOrDefault(o => o is not null)
        ?? throw new InvalidOperationException("no " + name);

    // Controls and texts with something in them; pictures and frames lie under them by design.
    private static bool Speaks(Widget w) => w switch
    {
        Label l => l.Text.Length > 0,
        Button or Toggle or Slider => true,
        _ => false,
    };

    // The nearest panel the widget sits in (a notice or dialog) or part hidden for now, else its canvas.
    private static SceneObject Layer(Widget w)
    {
        for (var o = w.Object; o is not null; o = o.Parent)
            if (!o.IsOn || o.Get<ModalPanel>() is not null || o.Get<Canvas>() is not null) return o;
        return w.Object;
    }

    // One inside the other's object (a button's label), or two that take turns in one place (each shown alone).
    private static bool Related(Widget a, Widget b)
    {
        for (var o = a.Object.Parent; o is not null; o = o.Parent) if (o == b.Object) return true;
        for (var o = b.Object.Parent; o is not null; o = o.Parent) if (o == a.Object) return true;
        return false;
    }

    // The ride's large map is drawn over the view and lets presses through to the on-screen pedals: in the few units
    // a large UI size leaves, it lies over their tops.
    private static bool ThroughTheMap(Widget a, Widget b) =>
        (Path(a).Contains("/Large map/") && Path(b).Contains("/Touch controls/")) ||
        (Path(b).Contains("/Large map/") && Path(a).Contains("/Touch controls/"));

    // How deep two rectangles lie in each other, reference units (0 apart or side by side).
    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0f, MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.Top, b.Top) - MathF.Max(a.Y, b.Y)) > 0f
            ? MathF.Min(MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X), MathF.Min(a.Top, b.Top) - MathF.Max(a.Y, b.Y))
            : 0f;

    private static string Path(Widget w)
    {
        var names = new List<string>();
        for (var o = w.Object; o is not null && o.Get<Canvas>() is null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return $"{w.Canvas?.Object.Name}/{string.Join("/", names)}";
    }
}
