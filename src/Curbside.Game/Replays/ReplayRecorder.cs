using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Levels;
using Curbside.Game.Ride;
using Curbside.Game.Traffic;

namespace Curbside.Game.Replays;

/// <summary>
/// Records the session from its first scene (the store, the random seed, then each frame's input and the wall clock,
/// through every scene that follows) and, when a ride that was accepted is paid or fails, saves a replay of it: the
/// whole recording up to that frame, with the ride's first frame marked. Starting from the session's start is what
/// makes a replay exact without copying the simulation's state: building the first scene again from the same store
/// and seed and feeding the same input gives the same frames, scene switches included.
/// </summary>
/// <remarks>
/// Nothing is allocated while a scene runs: the tape, the digests and the hand-over buffers are made once. The file is
/// written on a thread of its own; the frame only copies its buffers for it. The last <see cref="Keep"/> replays
/// are kept in the data folder's "replays" folder; older ones are removed.
///
/// While recording, the scene reads the wall clock in whole seconds from the scene's start, taken once a frame: the
/// seconds go into the tape as a channel of their own (a change a second), which is all a replay needs to give the
/// same readings. Nothing in a ride wants the wall clock finer than that (the day's rollover, the logbook's times).
/// </remarks>
public sealed class ReplayRecorder : IInputTap, IWallClock
{
    public const int Keep = 20;
    /// <summary>Room for the tape: hours of driving with the mouse moving all the time.</summary>
    public const int TapeBytes = 4 << 20;
    public const int MaxDigests = 6 * 3600;
    /// <summary>Room for a level run's poses: an hour.</summary>
    public const int MaxPoses = 3600 * 60 / ReplayFile.FramesPerPose;
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    private readonly Runtime _runtime;
    private readonly string _gameVersion;
    private readonly Func<string> _driver;
    private readonly IWallClock _wall;
    private readonly ReplayDigest _digest = new();
    private readonly InputTape _tape = new(TapeBytes, extraChannels: 1);
    private readonly ulong[] _digests = new ulong[MaxDigests];
    private readonly float[] _wallSeconds = new float[1];
    private int _digestCount;
    private ulong _wallStart;

    private ReplayStart? _start;
    private RideProgress? _progress;
    private bool _lookedForProgress;
    private int _rideStart = -1;
    private int _rides;
    private bool _saveDue;
    private bool _paid;
    private bool _warned;

    // A level of the level mode being played: its number (0: none), the vehicle, the vehicle's poses so far.
    private GameController? _controller;
    private int _level;
    private int _vehicle;
    private int _levelRuns;
    private readonly float[] _poses = new float[MaxPoses * ReplayFile.PoseFloats];
    private int _poseCount;
    private int _levelFrames;
    private readonly List<WatchVisit> _visits = [];
    private WatchVisit[] _outVisits = [];
    private readonly float[] _outPoses = new float[MaxPoses * ReplayFile.PoseFloats];

    // Handed to the writer thread.
    private readonly byte[] _outTape = new byte[TapeBytes];
    private readonly ulong[] _outDigests = new ulong[MaxDigests];
    private readonly SemaphoreSlim _due = new(0);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _writer;
    private Pending _out;

    private readonly record struct Pending(ReplayStart Start, int Ride, bool Paid, int RideStart, int Frames, int TapeLength, int FirstDigest, int Digests, ulong WallStart, ulong End, ulong EndWall,
        int Level, int Vehicle, int Poses);

    private ReplayRecorder(Runtime runtime, string gameVersion, Func<string> driver)
    {
        _runtime = runtime;
        _gameVersion = gameVersion;
        _driver = driver;
        _wall = runtime.Services.Get<IWallClock>() ?? LocalWallClock.Instance;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "replay writer" };
        _writer.Start();
    }

    /// <summary>Records from the next scene on; <paramref name="driver"/> says who drives (one of
    /// <see cref="Drivers"/>), asked as the first scene is built.</summary>
    public static ReplayRecorder Install(Runtime runtime, string gameVersion, Func<string> driver)
    {
        var recorder = new ReplayRecorder(runtime, gameVersion, driver);
        runtime.InputTap = recorder;
        runtime.Services.Set<IWallClock>(recorder);
        runtime.Services.Set(recorder);
        runtime.Scenes.Building += recorder.SceneBuilding;
        runtime.OnShutdown(() => recorder.Drain(TimeSpan.FromSeconds(10)));
        return recorder;
    }

    /// <summary>Replays saved so far.</summary>
    public int Saved { get; private set; }

    /// <summary>Where the replays go, or null for a run that keeps nothing on disk.</summary>
    public string? FolderPath => _runtime.Options.DataFolder is { } d ? Path.Combine(d, ReplayFile.Folder) : null;

    private void SceneBuilding(string scene)
    {
        // A later scene goes on in the same recording: what outlives a scene (the ad break's state, the music's
        // clock) was built by the first one, so only the session's start is a point a replay can begin from.
        if (_progress is not null) _progress.StageChanged -= StageChanged;
        _progress = null;
        _lookedForProgress = false;
        _rideStart = -1;
        _saveDue = false;
        _controller = null;
        _level = 0;
        // Watching a replay reads files the recording does not hold (the logbook, the replays): a replay of this
        // session could not click its way there, so the visit is noted and playing goes there at the same frame.
        if (scene == Scenes.ReplaysScene.Name && _start is not null)
        {
            var request = _runtime.Services.Get<ReplayRequest>();
            _visits.Add(new WatchVisit(_tape.Frames, request?.Back ?? Scenes.GameScenes.MainMenu, request?.ReopenLogbook ?? false));
            return;
        }
        if (_start is not null) return;

        // The first scene must be built from a seed alone: one that has drawn numbers already is replaced by a
        // fresh seed.
        var rng = _runtime.Random;
        rng.Reseed(rng.Draws == 0 ? rng.Seed : rng.Between(1, int.MaxValue));
        var store = new List<StoredValue>();
        foreach (var (k, v) in _runtime.Store.Ints) store.Add(new StoredValue(k, StoredValue.IntKind, v, 0f, ""));
        foreach (var (k, v) in _runtime.Store.Floats) store.Add(new StoredValue(k, StoredValue.FloatKind, 0, v, ""));
        foreach (var (k, v) in _runtime.Store.Texts) store.Add(new StoredValue(k, StoredValue.TextKind, 0, 0f, v));
        var traffic = _runtime.Services.Get<TrafficRequest>() is { } t ? (int)t.Density : -1;
        _start = new ReplayStart(_gameVersion, scene, rng.Seed, _driver(), traffic, store) { Files = KeptFiles() };
        _tape.Reset();
        _visits.Clear();
        _digestCount = 0;
        _wallStart = _wall.NowTicks;
        _wallSeconds[0] = 0f;
    }

    // The level mode's progress is a file of its own, read when the level mode opens: a replay needs it as it was.
    private List<KeptFile> KeptFiles()
    {
        var kept = new List<KeptFile>();
        if (_runtime.Options.DataFolder is not { } folder) return kept;
        var save = Path.Combine(folder, SaveLoad.FileName);
        try
        {
            if (File.Exists(save)) kept.Add(new KeptFile(SaveLoad.FileName, File.ReadAllBytes(save)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return kept;
    }

    public void Look(InputState state)
    {
        if (_start is null) return;
        var frames = _tape.Frames;
        if (!_lookedForProgress)
        {
            _lookedForProgress = true;
            _progress = _runtime.Scene.FindByType<RideProgress>();
            if (_progress is not null) _progress.StageChanged += StageChanged;
            _controller = _runtime.Scene.FindByType<GameController>();
            if (_controller is not null && GameManager.Of(_runtime) is { Objectives: > 0 } game && game.GameStatus != GameManager.Loose)
            {
                // A level attempt runs from the level scene's first frame to its win or loss.
                _level = _controller.currentLevel;
                _vehicle = Math.Max(0, Array.FindIndex(_controller.Players, p => p.PlayerObject == _controller.PlayerMain));
                _rideStart = frames;
                _poseCount = 0;
                _levelFrames = 0;
                _levelRuns++;
            }
        }
        if (_level > 0 && _rideStart >= 0 && !_saveDue) LookAtLevel();
        if (frames > 0 && frames % ReplayFile.FramesPerDigest == 0 && _digestCount < MaxDigests)
            _digests[_digestCount++] = _digest.Take(_runtime);
        if (_saveDue)
        {
            _saveDue = false;
            Save(frames);
        }
        var now = (long)(_wall.NowTicks - _wallStart) / TicksPerSecond;
        _wallSeconds[0] = Math.Clamp(now, -(1 << 23), 1 << 23);
        if (!_tape.Record(state, _wallSeconds) && !_warned)
        {
            _warned = true;
            _runtime.Log.Warning("The replay recording is full; later rides are not kept");
        }
    }

    // Once a frame of a level attempt (before the frame runs): the vehicle's pose every few frames of play (a pause
    // counts none, so a ghost keeps pace with the level's own time), and the end.
    private void LookAtLevel()
    {
        var playing = _runtime.Clock.TimeScale > 0f || _levelFrames == 0;
        if (playing && _levelFrames++ % ReplayFile.FramesPerPose == 0 && _poseCount < MaxPoses && _controller?.PlayerMain is { } car)
        {
            var p = car.Position;
            var q = car.Rotation;
            var at = _poseCount++ * ReplayFile.PoseFloats;
            _poses[at] = p.X; _poses[at + 1] = p.Y; _poses[at + 2] = p.Z;
            _poses[at + 3] = q.X; _poses[at + 4] = q.Y; _poses[at + 5] = q.Z; _poses[at + 6] = q.W;
        }
        var game = GameManager.Of(_runtime);
        var lost = game.GameStatus == GameManager.Loose;
        if (!lost && game.Objectives > 0) return;
        _paid = !lost;
        _saveDue = true;
    }

    // Raised from a frame step: the ride is saved at the start of the next frame, once this one has run to its end.
    private void StageChanged(RideStage from, RideStage to)
    {
        if (to == RideStage.ToPickUp && _rideStart < 0)
        {
            _rideStart = _tape.Frames - 1;
            _rides++;
        }
        else if (to is RideStage.Paid or RideStage.Failed && _rideStart >= 0)
        {
            _paid = to == RideStage.Paid;
            _saveDue = true;
        }
    }

    private void Save(int frames)
    {
        var rideStart = _rideStart;
        _rideStart = -1;
        var level = _level;
        _level = 0;
        if (_tape.Full || _digestCount >= MaxDigests || FolderPath is null) return;
        if (!_idle.IsSet)
        {
            _runtime.Log.Warning("A replay was not saved: the previous one is still being written");
            return;
        }
        _idle.Reset();
        var length = _tape.CopyTo(_outTape);
        // The seconds before the ride are played again but not checked.
        var first = Math.Min(_digestCount, rideStart / ReplayFile.FramesPerDigest);
        Array.Copy(_digests, first, _outDigests, 0, _digestCount - first);
        // The wall clock as the ride's last frame read it: the logbook stamped the ride with the same.
        var endWall = _wallStart + (ulong)((long)_wallSeconds[0] * TicksPerSecond);
        var poses = level > 0 ? _poseCount : 0;
        Array.Copy(_poses, _outPoses, poses * ReplayFile.PoseFloats);
        // Rare (a visit to the Replays screen each): a new array only when there are any.
        _outVisits = _visits.Count == 0 ? [] : [.. _visits];
        _out = new Pending(_start!, level > 0 ? _levelRuns : _rides, _paid, rideStart, frames, length, first, _digestCount - first, _wallStart, _digest.Take(_runtime), endWall,
            level, _vehicle, poses);
        _due.Release();
    }

    /// <summary>Waits for a replay being written (quitting, a test).</summary>
    public bool Drain(TimeSpan timeout) => _idle.Wait(timeout);

    private void WriteLoop()
    {
        while (true)
        {
            _due.Wait();
            try
            {
                WriteOut(_out);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _runtime.Log.Warning("A replay could not be saved: " + e.Message);
            }
            finally
            {
                _idle.Set();
            }
        }
    }

    private void WriteOut(Pending p)
    {
        var folder = FolderPath!;
        Directory.CreateDirectory(folder);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var name = p.Level > 0 ? $"{stamp}-L{p.Level:00}{ReplayFile.Extension}" : $"{stamp}-{p.Ride:000}{ReplayFile.Extension}";
        var path = Path.Combine(folder, name);
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            ReplayFile.Write(file, p.Start, p.Ride, p.Paid, p.RideStart, p.Frames, p.WallStart, p.FirstDigest,
                _outDigests.AsSpan(0, p.Digests), p.End, _outTape.AsSpan(0, p.TapeLength), p.EndWall, p.Level, p.Vehicle,
                _outPoses.AsSpan(0, p.Poses * ReplayFile.PoseFloats), _outVisits);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        Saved++;
        if (p.Level > 0 && p.Paid) KeepIfBest(folder, path, p.Level, p.Frames - p.RideStart);
        Prune(folder);
    }

    /// <summary>A won level run quicker than the level's best so far (or the first won) becomes the best.</summary>
    private void KeepIfBest(string folder, string path, int level, int frames)
    {
        var best = Path.Combine(folder, ReplayLibrary.BestName(level));
        if (File.Exists(best))
        {
            try
            {
                var old = ReplayFile.Read(best, _gameVersion);
                if (old.RideFrames <= frames) return;
            }
            catch (ReplayRefusedException)
            {
                // Damaged or of another version: the new run takes its place.
            }
        }
        File.Copy(path, best + ".tmp", overwrite: true);
        File.Move(best + ".tmp", best, overwrite: true);
        _runtime.Log.Info($"Best run of level {level} kept: {frames * (double)Clock.FrameSeconds:0.0} s");
    }

    /// <summary>Removes all but the newest <see cref="Keep"/> replays (their names begin with the time they were saved;
    /// the best run of each level is kept besides).</summary>
    public static void Prune(string folder)
    {
        var files = Array.FindAll(Directory.GetFiles(folder, "*" + ReplayFile.Extension), f => char.IsAsciiDigit(Path.GetFileName(f)[0]));
        if (files.Length <= Keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length - Keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // The scene reads the wall clock through this: the whole seconds in the tape, a replay gives the same.
    ulong IWallClock.NowTicks => _start is null ? _wall.NowTicks : _wallStart + (ulong)((long)_wallSeconds[0] * TicksPerSecond);
}
