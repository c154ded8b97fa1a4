namespace Curbside.Engine;

/// <summary>
/// One copy of the game per data folder. Two copies on one folder would each keep their own wallet in memory and the
/// last to write would win, so a copy holds an exclusive lock on <see cref="FileName"/> in the folder for as long as it
/// runs. The lock is the operating system's (released when the process ends, however it ends), never the file's
/// presence: the empty file stays in the folder between runs and is never written to.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "curbside.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>False when the folder would not even take the lock file (read-only): the game runs on unguarded,
    /// since the store cannot write there either.</summary>
    public bool Held => _stream is not null;

    /// <summary>The lock on <paramref name="folder"/>, or null when another copy holds it.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // On Linux and macOS .NET takes FileShare.None as an exclusive flock on the open file: another process
            // (or another open of the file in this one) asking for it gets a sharing violation at once.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, null);
        }
    }

    // A lock held elsewhere: the flock's EWOULDBLOCK (11 on Linux, 35 on macOS, passed on as the code), or Windows'
    // sharing and lock violations.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    /// <summary>The one line a second copy prints (and shows) before it ends.</summary>
    public static string AlreadyRunning(string folder) =>
        $"Curbside is already running with the data folder {folder}; close that copy first, or give this one another --data-dir";

    public void Dispose() => _stream?.Dispose();
}
