using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Frontend;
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

    // Handed to the writer thread.
    private readonly byte[] _outTape = new byte[TapeBytes];
    private readonly ulong[] _outDigests = new ulong[MaxDigests];
    private readonly SemaphoreSlim _due = new(0);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _writer;
    private Pending _out;

    private readonly record struct Pending(ReplayStart Start, int Ride, bool Paid, int RideStart, int Frames, int TapeLength, int FirstDigest, int Digests, ulong WallStart, ulong End, ulong EndWall);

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
        _start = new ReplayStart(_gameVersion, scene, rng.Seed, _driver(), traffic, store);
        _tape.Reset();
        _digestCount = 0;
        _wallStart = _wall.NowTicks;
        _wallSeconds[0] = 0f;
    }

    public void Look(InputState state)
    {
        if (_start is null) return;
        if (!_lookedForProgress)
        {
            _lookedForProgress = true;
            _progress = _runtime.Scene.FindByType<RideProgress>();
            if (_progress is not null) _progress.StageChanged += StageChanged;
        }
        var frames = _tape.Frames;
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
        _out = new Pending(_start!, _rides, _paid, rideStart, frames, length, first, _digestCount - first, _wallStart, _digest.Take(_runtime), endWall);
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
        var name = $"{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{p.Ride:000}{ReplayFile.Extension}";
        var path = Path.Combine(folder, name);
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            ReplayFile.Write(file, p.Start, p.Ride, p.Paid, p.RideStart, p.Frames, p.WallStart, p.FirstDigest,
                _outDigests.AsSpan(0, p.Digests), p.End, _outTape.AsSpan(0, p.TapeLength), p.EndWall);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        Saved++;
        Prune(folder);
    }

    /// <summary>Removes all but the newest <see cref="Keep"/> replays (their names begin with the time they were saved).</summary>
    public static void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "*" + ReplayFile.Extension);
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
