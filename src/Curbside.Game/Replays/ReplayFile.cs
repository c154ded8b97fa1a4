using System.Text;

namespace Curbside.Game.Replays;

/// <summary>A value of the store as it stood when the scene began.</summary>
public readonly record struct StoredValue(string Key, byte Kind, int Int, float Float, string Text)
{
    public const byte IntKind = 0, FloatKind = 1, TextKind = 2;
}

/// <summary>What a recording starts from: the game that made it, the session's first scene, the random seed it was built with,
/// who drove ("player" or the headless "autopilot"), the traffic the command line asked for (-1: the stored setting)
/// and the store.</summary>
public sealed record ReplayStart(string GameVersion, string Scene, int Seed, string Driver, int Traffic, IReadOnlyList<StoredValue> Store)
{
    /// <summary>Files of the data folder the game reads besides the store (the level mode's progress), as they were.</summary>
    public IReadOnlyList<KeptFile> Files { get; init; } = [];
}

/// <summary>A small file of the data folder kept in a replay.</summary>
public sealed record KeptFile(string Name, byte[] Bytes);

/// <summary>A visit to the Replays screen during the recording: from <see cref="Frame"/> (the first frame on it)
/// until Escape took the player back to <see cref="Back"/>.</summary>
public readonly record struct WatchVisit(int Frame, string Back, bool ReopenLogbook);

/// <summary>A line saying why a replay file cannot be played.</summary>
public sealed class ReplayRefusedException(string reason) : Exception(reason);

/// <summary>
/// One ride's replay: everything from the start of the session to the end of the ride, so playing it builds the
/// first scene afresh and feeds the same input; the ride's own frames are marked inside it. Beside the input it keeps the wall
/// clock (its time at the start; the whole seconds since then go in the tape) and a digest of the simulation every
/// second of the ride (and at its last frame) to check against.
/// </summary>
/// <remarks>
/// Layout (little-endian): "CBRP", format version (u16), the start (game version, scene, seed, driver, traffic,
/// store values),
/// ride number, paid (byte), the ride's first frame, frames, the wall clock at the start (u64 ticks), the index of the
/// first digest, digests (count, u64 each), the last frame's digest, the input tape (length, bytes); from format 2 on
/// the wall clock at the ride's end (u64 ticks), the level (0: a ride of the city), the vehicle, the data folder's
/// kept files (count, then name and bytes each), from format 3 on the visits to the Replays screen (count, then frame,
/// back scene and reopen flag each), and the truck's poses (count, then
/// position and rotation as seven floats each, a pose every <see cref="FramesPerPose"/> frames from the ride's start);
/// then an FNV-1a hash of all that (u64).
/// </remarks>
public sealed class ReplayFile
{
    public const string Folder = "replays";
    public const string Extension = ".cbr";
    public const ushort FormatVersion = 3;
    public const int FramesPerDigest = 60;
    /// <summary>A level run keeps the truck's pose this often, for its ghost.</summary>
    public const int FramesPerPose = 6;
    public const int PoseFloats = 7;
    private static ReadOnlySpan<byte> Magic => "CBRP"u8;

    public required ReplayStart Start { get; init; }
    public int Ride { get; init; }
    public bool Paid { get; init; }
    /// <summary>The frame (from the session's start) in which the ride was accepted.</summary>
    public int RideStartFrame { get; init; }
    /// <summary>Frames recorded: the ride ended in the last of them.</summary>
    public int Frames { get; init; }
    /// <summary>The wall clock when the scene began, in 100 ns ticks.</summary>
    public ulong WallStart { get; init; }
    /// <summary>Digests before the ride are left out: <see cref="Digests"/>[0] is digest number this.</summary>
    public int FirstDigest { get; init; }
    /// <summary>Digest number i was taken after (i + 1) × <see cref="FramesPerDigest"/> frames.</summary>
    public ulong[] Digests { get; init; } = [];
    public ulong EndDigest { get; init; }
    public byte[] Tape { get; init; } = [];
    /// <summary>The wall clock (local, 100 ns ticks) as the ride's last frame read it; 0 in files of format 1.</summary>
    public ulong EndWall { get; init; }
    /// <summary>The level played (1 and up), or 0 for a ride of the city.</summary>
    public int Level { get; init; }
    /// <summary>Which of the level mode's vehicles drove (0: the pickup).</summary>
    public int Vehicle { get; init; }
    /// <summary>A level run's truck poses, <see cref="PoseFloats"/> floats each (x, y, z, then the rotation's x, y,
    /// z, w), one every <see cref="FramesPerPose"/> frames from <see cref="RideStartFrame"/>.</summary>
    public float[] Poses { get; init; } = [];
    /// <summary>Where the recording went to the Replays screen (whose replay it does not hold): playing it goes there
    /// at the same frames.</summary>
    public WatchVisit[] Visits { get; init; } = [];

    /// <summary>Frames from the ride's start (the call taken, the level begun) to its end.</summary>
    public int RideFrames => Frames - RideStartFrame;

    /// <summary>The ride's end as the logbook keeps it, or null when the file does not say.</summary>
    public DateTime? EndedUtc => EndWall == 0 ? null : new DateTime((long)EndWall, DateTimeKind.Local).ToUniversalTime();

    /// <summary>Writes the file's bytes: the parts are given apart so a recorder can hand over its own buffers.</summary>
    public static void Write(Stream to, ReplayStart start, int ride, bool paid, int rideStartFrame, int frames,
        ulong wallStart, int firstDigest, ReadOnlySpan<ulong> digests, ulong endDigest, ReadOnlySpan<byte> tape,
        ulong endWall = 0, int level = 0, int vehicle = 0, ReadOnlySpan<float> poses = default, IReadOnlyList<WatchVisit>? visits = null)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(start.GameVersion);
            w.Write(start.Scene);
            w.Write(start.Seed);
            w.Write(start.Driver);
            w.Write(start.Traffic);
            w.Write(start.Store.Count);
            foreach (var v in start.Store)
            {
                w.Write(v.Key);
                w.Write(v.Kind);
                switch (v.Kind)
                {
                    case StoredValue.IntKind: w.Write(v.Int); break;
                    case StoredValue.FloatKind: w.Write(v.Float); break;
                    default: w.Write(v.Text); break;
                }
            }
            w.Write(ride);
            w.Write(paid);
            w.Write(rideStartFrame);
            w.Write(frames);
            w.Write(wallStart);
            w.Write(firstDigest);
            w.Write(digests.Length);
            foreach (var d in digests) w.Write(d);
            w.Write(endDigest);
            w.Write(tape.Length);
            w.Write(tape);
            w.Write(endWall);
            w.Write(level);
            w.Write(vehicle);
            w.Write(start.Files.Count);
            foreach (var f in start.Files)
            {
                w.Write(f.Name);
                w.Write(f.Bytes.Length);
                w.Write(f.Bytes);
            }
            w.Write(visits?.Count ?? 0);
            foreach (var v in visits ?? [])
            {
                w.Write(v.Frame);
                w.Write(v.Back);
                w.Write(v.ReopenLogbook);
            }
            w.Write(poses.Length / PoseFloats);
            foreach (var f in poses[..(poses.Length / PoseFloats * PoseFloats)]) w.Write(f);
        }
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        to.Write(bytes);
        Span<byte> hash = stackalloc byte[8];
        BitConverter.TryWriteBytes(hash, Fnv(bytes));
        to.Write(hash);
    }

    /// <summary>Reads a replay made by <paramref name="gameVersion"/>.</summary>
    /// <exception cref="ReplayRefusedException">The file is missing, damaged, not a replay, or from another version.</exception>
    public static ReplayFile Read(string path, string gameVersion)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"cannot read it ({e.Message})");
        }
        if (bytes.Length < Magic.Length + 2 + 8 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayRefusedException("not a replay file");
        if (Fnv(bytes.AsSpan(0, bytes.Length - 8)) != BitConverter.ToUInt64(bytes, bytes.Length - 8))
            throw new ReplayRefusedException("the file is damaged");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 8), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            var format = r.ReadUInt16();
            if (format is < 1 or > FormatVersion) throw new ReplayRefusedException($"made in replay format {format}; this game reads format {FormatVersion}");
            var version = r.ReadString();
            if (version != gameVersion) throw new ReplayRefusedException($"recorded by {version}; this is {gameVersion}");
            var scene = r.ReadString();
            var seed = r.ReadInt32();
            var driver = r.ReadString();
            var traffic = r.ReadInt32();
            var store = new StoredValue[Count(r.ReadInt32())];
            for (var i = 0; i < store.Length; i++)
            {
                var key = r.ReadString();
                var kind = r.ReadByte();
                store[i] = kind switch
                {
                    StoredValue.IntKind => new StoredValue(key, kind, r.ReadInt32(), 0f, ""),
                    StoredValue.FloatKind => new StoredValue(key, kind, 0, r.ReadSingle(), ""),
                    StoredValue.TextKind => new StoredValue(key, kind, 0, 0f, r.ReadString()),
                    _ => throw new ReplayRefusedException("the file is damaged"),
                };
            }
            var ride = r.ReadInt32();
            var paid = r.ReadBoolean();
            var rideStart = r.ReadInt32();
            var frames = r.ReadInt32();
            var wall = r.ReadUInt64();
            var firstDigest = Count(r.ReadInt32());
            var digests = new ulong[Count(r.ReadInt32())];
            for (var i = 0; i < digests.Length; i++) digests[i] = r.ReadUInt64();
            var end = r.ReadUInt64();
            var tape = r.ReadBytes(Count(r.ReadInt32()));
            ulong endWall = 0;
            var level = 0;
            var vehicle = 0;
            var poses = Array.Empty<float>();
            var files = new List<KeptFile>();
            var visits = new List<WatchVisit>();
            if (format >= 2)
            {
                endWall = r.ReadUInt64();
                level = r.ReadInt32();
                vehicle = r.ReadInt32();
                for (var n = Count(r.ReadInt32()); n > 0; n--)
                {
                    var name = r.ReadString();
                    if (name.Length == 0 || name != Path.GetFileName(name)) throw new ReplayRefusedException("the file is damaged");
                    var length = Count(r.ReadInt32());
                    var bytesOf = r.ReadBytes(length);
                    if (bytesOf.Length != length) throw new ReplayRefusedException("the file is damaged");
                    files.Add(new KeptFile(name, bytesOf));
                }
                if (format >= 3)
                {
                    for (var n = Count(r.ReadInt32()); n > 0; n--) visits.Add(new WatchVisit(r.ReadInt32(), r.ReadString(), r.ReadBoolean()));
                }
                poses = new float[Count(r.ReadInt32()) * PoseFloats];
                for (var i = 0; i < poses.Length; i++) poses[i] = r.ReadSingle();
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new ReplayRefusedException("the file is damaged");
            return new ReplayFile
            {
                Start = new ReplayStart(version, scene, seed, driver, traffic, store) { Files = files },
                Ride = ride, Paid = paid, RideStartFrame = rideStart, Frames = frames,
                WallStart = wall, FirstDigest = firstDigest, Digests = digests, EndDigest = end, Tape = tape,
                EndWall = endWall, Level = level, Vehicle = vehicle, Poses = poses, Visits = [.. visits],
            };
        }
        catch (EndOfStreamException)
        {
            throw new ReplayRefusedException("the file is damaged");
        }
    }

    private static int Count(int n) => n is >= 0 and <= 1 << 28 ? n : throw new ReplayRefusedException("the file is damaged");

    internal static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
