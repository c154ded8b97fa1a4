using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Headless;

namespace Curbside.Headless.Tests;

public class MonkeyTests
{
    private static (int Code, string Output, string Last) Play(MonkeyOptions options)
    {
        var output = new StringWriter();
        var code = MonkeyRunner.Run(options, output);
        var text = output.ToString();
        return (code, text, text.TrimEnd().Split('\n')[^1]);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--monkey", "400", "--seed", "5"], output));
        var first = (Code: 0, Last: output.ToString().TrimEnd().Split('\n')[^1]);
        var again = Play(new MonkeyOptions { Events = 400, Seed = 5 });
        Assert.Matches(@"^monkey seed=5 start=\w+ frames=\d+ play_s=[\d.]+ events=400 scenes_visited=\d+ scenes=\S+ trapped=0 restarts=\d+ exceptions=0 errors=0$", first.Last);
        Assert.Equal(first.Last, again.Last);
        Assert.Equal(0, first.Code);
    }

    /// <summary>
    /// One big button freezes the game: the time scale goes to 0, the button goes, and a cover says "Frozen". With
    /// <paramref name="wayOut"/> a key no monkey presses by chance (P) thaws it; without, the player is stuck.
    /// </summary>
    private static void FreezeScene(Scene scene, bool wayOut, int[] thaws)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Add(new Canvas());
        var freeze = scene.CreateObject("Freeze", canvas).Add(new Button { Stretch = true, Text = "Freeze" });
        var cover = scene.CreateObject("Frozen cover", canvas).Add(new Picture { Stretch = true, ReceivesPointer = false });
        cover.Object.SetOn(false);
        // A notice with nothing to press on it.
        var notice = scene.CreateObject("Frozen notice", cover.Object);
        notice.Add(new ModalPanel());
        scene.CreateObject("Frozen text", notice).Add(new Label { Text = "Frozen" });
        freeze.Clicked += () =>
        {
            scene.Runtime.Pauses.Hold(PauseReason.Dialog);
            freeze.Object.SetOn(false);
            cover.Object.SetOn(true);
        };
        if (wayOut) scene.CreateObject("Thaw").Add(new ThawKey { Freeze = freeze.Object, Cover = cover.Object, Thaws = thaws });
    }

    private sealed class ThawKey : Component, IFrameStep
    {
        public SceneObject Freeze = null!;
        public SceneObject Cover = null!;
        public int[] Thaws = null!;

        public void FrameStep()
        {
            if (!Runtime.Input.WentDown(Key.P) || Clock.TimeScale > 0f) return;
            Thaws[0]++;
            Pauses.Release(PauseReason.Dialog);
            Cover.SetOn(false);
            Freeze.SetOn(true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_freeze_with_no_way_out_is_reported_as_trapped_and_play_goes_on(bool wayOut)
    {
        var thaws = new int[1];
        var (code, output, last) = Play(new MonkeyOptions
        {
            Events = 500,
            Seed = 3,
            Scene = "Freeze",
            Register = scenes => scenes.Register("Freeze", s => FreezeScene(s, wayOut, thaws)),
        });
        Assert.Contains("events=500 scenes_visited=1 scenes=Freeze", last);
        if (wayOut)
        {
            // The probe found the key: the freeze was met and left.
            Assert.Contains("trapped=0", last);
            Assert.True(thaws[0] > 0);
            Assert.Equal(0, code);
            // Each freeze brought the notice up once; the last may still be up when the run ends.
            var panels = output.TrimEnd().Split('\n')[^2];
            Assert.Contains(panels, new[] { $"monkey panels=\"Frozen notice:{thaws[0]}\"", $"monkey panels=\"Frozen notice:{thaws[0] + 1}\"" });
        }
        else
        {
            Assert.Matches(@"trapped=[1-9]\d* restarts=0 exceptions=0 errors=0$", last);
            Assert.Contains("monkey trapped scene=Freeze panels=\"Frozen notice\" covers=\"Frozen cover\"", output);
            Assert.Equal(1, code);
        }
    }

    [Fact]
    public void Quitting_starts_the_game_again_and_play_goes_on()
    {
        var (code, _, last) = Play(new MonkeyOptions
        {
            Events = 200,
            Seed = 1,
            Scene = "Door",
            Register = scenes => scenes.Register("Door", s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.Add(new Canvas());
                var quit = s.CreateObject("Quit", canvas).Add(new Button { Size = new Vector2(400f, 300f) });
                quit.Clicked += s.Runtime.App.Quit;
            }),
        });
        Assert.Equal(0, code);
        Assert.Matches(@"events=200 .* restarts=[1-9]\d* exceptions=0 errors=0$", last);
    }

    [Fact]
    public void In_a_ride_the_monkey_mostly_drives_and_takes_the_calls()
    {
        var (code, output, last) = Play(new MonkeyOptions { Events = 1500, Seed = 2, Scene = Curbside.Game.Scenes.RideCity.Name });
        Assert.Equal(0, code);
        Assert.Matches(@"events=1500 .* trapped=0 restarts=0 exceptions=0 errors=0$", last);
        // A call came and was taken: the driver answers the ride's panels, and the time went on driving.
        var panels = output.TrimEnd().Split('\n')[^2];
        Assert.Matches("\"(.*,)?Incoming call:[1-9]", panels);
        Assert.Matches("(\"|,)(Call accepted|First ride):[1-9]", panels);
        Assert.Matches(@"play_s=(\d{4,}|[3-9]\d\d)\.", last);
    }

    /// <summary>Brings the ride's controls dialog up over the running ride now and then, as a stray tap on its
    /// button does.</summary>
    private sealed class ControlsOpener : Component, IFrameStep
    {
        public int[] Opened = null!;
        private double _next = 15.0;

        public void FrameStep()
        {
            if (Clock.Time < _next || Clock.TimeScale == 0f || Runtime.Ui.TopPanel is { IsLive: true }) return;
            _next = Clock.Time + 15.0;
            // Shut, so not found by the active-object searches.
            foreach (var o in Scene.Objects)
            {
                if (o.Name != "ControlChoice" || o.Get<ModalPanel>() is null) continue;
                o.SetOn(true);
                Opened[0]++;
            }
        }
    }

    /// <summary>The monkey on seed 4 in the day ride with one more component of the test's own; each build of the
    /// ride counts in <paramref name="builds"/>.</summary>
    private static (int Code, string Output, string Last) PlayRideWith(int events, int[] builds, string name, Func<Component> extra)
    {
        var ride = Curbside.Game.Scenes.RideCity.Name;
        return Play(new MonkeyOptions
        {
            Events = events,
            Seed = 4,
            Scene = ride,
            Register = scenes => scenes.Register(ride, s =>
            {
                builds[0]++;
                Curbside.Game.Scenes.RideCity.BuildDay(s);
                s.CreateObject(name).Add(extra());
            }),
        });
    }

    [Fact]
    public void A_dialog_opened_over_the_ride_by_mistake_is_mostly_closed_instead_of_starting_the_drive_again()
    {
        int[] builds = [0], opened = [0];
        var (code, _, last) = PlayRideWith(800, builds, "Controls opener", () => new ControlsOpener { Opened = opened });
        Assert.Equal(0, code);
        Assert.Matches("trapped=0 restarts=0 exceptions=0 errors=0$", last);
        // Its driver would confirm the dialog ("Drive again") and lose the ride under way; the monkey closes most.
        Assert.True(opened[0] >= 10, $"opened {opened[0]}");
        var restarted = builds[0] - 1;
        Assert.True(restarted * 2 < opened[0], $"{restarted} of {opened[0]} dialogs started the drive again");
    }

    /// <summary>Holds the ride's truck still for good from 20 s on, as a truck frozen for loading out of the
    /// passenger's reach is.</summary>
    private sealed class TruckHolder : Component, IFrameStep
    {
        public void FrameStep()
        {
            if (Clock.Time < 20.0) return;
            Scene.FindByType<Curbside.Game.Ride.RideProgress>()?.Truck?.Get<Curbside.Engine.Physics.PhysicsBody>()?.IsScriptMoved = true;
        }
    }

    [Fact]
    public void A_ride_that_stands_still_for_minutes_is_paused_and_retried()
    {
        int[] builds = [0];
        var (code, output, last) = PlayRideWith(700, builds, "Truck holder", () => new TruckHolder());
        Assert.Equal(0, code);
        Assert.Matches("trapped=0 restarts=0 exceptions=0 errors=0$", last);
        Assert.True(builds[0] >= 2, $"the ride was built {builds[0]} times");
        Assert.Matches("(\"|,)Pause menu:[1-9]", output.TrimEnd().Split('\n')[^2]);
    }
}
