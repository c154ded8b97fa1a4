using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;
using Curbside.Game.Traffic;

namespace Curbside.Game.Replays;

/// <summary>What playing a replay found: frames played, seconds whose digest differed, the first of them.</summary>
public readonly record struct ReplayCheck(int Frames, int Mismatches, double FirstMismatchSeconds)
{
    public bool Ok => Mismatches == 0;
}

/// <summary>
/// Plays a replay into a fresh runtime: the store and seed its session began with, the same driver, its first
/// scene, then its input frame by frame (the scenes it went through follow from it); every second (and at the last frame) the simulation's digest is compared with the recorded one.
/// </summary>
public sealed class ReplayPlayer : IInputSource, IWallClock
{
    private readonly ReplayFile _file;
    private readonly Runtime _runtime;
    private readonly InputTape.Reader _tape;
    private readonly ReplayDigest _digest = new();

    /// <summary>Sets up <paramref name="runtime"/> (made with the replay's seed, nothing loaded yet) to play
    /// <paramref name="file"/>: restores the store, installs the driver, the input and the wall clock.</summary>
    public ReplayPlayer(Runtime runtime, ReplayFile file)
    {
        _runtime = runtime;
        _file = file;
        _tape = new InputTape.Reader(file.Tape, 0, file.Tape.Length, extraChannels: 1);
        var store = runtime.Store;
        store.Clear();
        foreach (var v in file.Start.Store)
        {
            if (v.Kind == StoredValue.IntKind) store.WriteInt(v.Key, v.Int);
            else if (v.Kind == StoredValue.FloatKind) store.WriteFloat(v.Key, v.Float);
            else store.WriteText(v.Key, v.Text);
        }
        if (runtime.Options.DataFolder is { } folder)
        {
            foreach (var kept in file.Start.Files) File.WriteAllBytes(Path.Combine(folder, kept.Name), kept.Bytes);
        }
        if (file.Start.Driver == Drivers.Autopilot) runtime.Services.Set(new AutopilotRequest());
        else if (file.Start.Driver == Drivers.Keys) runtime.Services.Set(new AutopilotRequest { Keys = true });
        else if (file.Start.Driver == Drivers.Attract) runtime.Services.Set(new AutopilotRequest { Attract = true });
        if (file.Start.Traffic is >= 0 and <= (int)TrafficDensity.Busy)
            runtime.Services.Set(new TrafficRequest { Density = (TrafficDensity)file.Start.Traffic });
        runtime.InputSource = this;
        runtime.Services.Set<IWallClock>(this);
        var first = true;
        runtime.Scenes.Building += _ =>
        {
            if (first) runtime.Random.Reseed(file.Start.Seed);
            first = false;
        };
    }

    private int _played;
    private int _visit;
    private int _mismatches;
    private double _first = -1;

    /// <summary>Seconds checked so far whose digest differed.</summary>
    public int Mismatches => _mismatches;

    /// <summary>Seconds from the session's start of the first differing digest, or -1.</summary>
    public double FirstMismatchSeconds => _first;

    /// <summary>Frames played so far (from the session's start).</summary>
    public int Played => _played;

    /// <summary>True once every recorded frame has been played and the last digest compared.</summary>
    public bool Done { get; private set; }

    /// <summary>What the frames played so far found (a replay stopped early counts as a mismatch).</summary>
    public ReplayCheck Result => new(_played, _mismatches + (Done ? 0 : 1), _first);

    /// <summary>Builds the first scene; the frames then play as the runtime steps (a window's loop or <see cref="Run"/>).</summary>
    public void Begin() => _runtime.Scenes.LoadNow(_file.Start.Scene);

    /// <summary>Builds the scene and plays every frame; <paramref name="stop"/> ends it early (a signal).</summary>
    public ReplayCheck Run(Func<bool>? stop = null)
    {
        Begin();
        while (!Done && stop?.Invoke() != true) _runtime.StepFrame();
        if (!Done) Capture(_runtime.Input);
        return Result;
    }

    // The start of a frame: the frames before it have run, so the digest owed for them is compared first.
    public void Capture(InputState state)
    {
        if (Done) return;
        if (_played > 0 && _played % ReplayFile.FramesPerDigest == 0)
        {
            var i = _played / ReplayFile.FramesPerDigest - 1 - _file.FirstDigest;
            if (i >= 0 && i < _file.Digests.Length) Compare(_file.Digests[i]);
        }
        if (_played == _file.Frames)
        {
            Compare(_file.EndDigest);
            Done = true;
            state.WriteTape(new float[InputState.TapeChannels]);
            return;
        }
        // The recording went to the Replays screen at the end of this frame: so does the replay.
        if (_visit < _file.Visits.Length && _file.Visits[_visit].Frame == _played + 1)
        {
            var v = _file.Visits[_visit++];
            _runtime.Services.Set(new ReplayRequest { Path = "", Back = v.Back, ReopenLogbook = v.ReopenLogbook, Replayed = true });
            _runtime.Scenes.Load(Scenes.ReplaysScene.Name);
        }
        if (!_tape.Next(state)) state.WriteTape(new float[InputState.TapeChannels]);
        _played++;
    }

    private void Compare(ulong expected)
    {
        if (_digest.Take(_runtime) == expected) return;
        _mismatches++;
        if (_first < 0) _first = _played * (double)Clock.FrameSeconds;
    }

    ulong IWallClock.NowTicks => _file.WallStart + (ulong)((long)_tape.Extra[0] * TimeSpan.TicksPerSecond);
}

/// <summary>Who drove a recorded scene.</summary>
public static class Drivers
{
    public const string Player = "player";
    public const string Autopilot = "autopilot";
    /// <summary>The keyboard player of the headless runner: it drives through the input, which the tape holds.</summary>
    public const string Keys = "keys";
    /// <summary>The window's attract mode: the autopilot drives until a key or click hands the truck over.</summary>
    public const string Attract = "attract";

    /// <summary>Who drives a scene about to be built, from the autopilot's request in the runtime's services.</summary>
    public static string Of(Runtime runtime) => runtime.Services.Get<AutopilotRequest>() switch
    {
        { Keys: true } => Keys,
        { Attract: true, HandedOver: false } => Attract,
        { Attract: true } => Player,
        null => Player,
        _ => Autopilot,
    };
}
