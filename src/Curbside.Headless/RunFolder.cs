using Curbside.Engine;

namespace Curbside.Headless;

/// <summary>
/// The data folder of a headless run: the one asked for, or a temporary one of its own, removed when the run ends,
/// so benchmarks and random players never touch the player's saves. A folder asked for is locked as the window locks
/// it, so a run never writes over a game playing on the same folder; a temporary one is the run's alone.
/// </summary>
internal sealed class RunFolder : IDisposable
{
    private readonly string? _temporary;
    private readonly DataFolderLock? _lock;

    private RunFolder(string path, string? temporary, DataFolderLock? held)
    {
        Path = path;
        _temporary = temporary;
        _lock = held;
    }

    public string Path { get; }

    /// <summary>The folder, or null after one line saying why it cannot be used; <paramref name="code"/> is then the
    /// exit code (2 for a folder that cannot be used, 1 for one that another copy holds).</summary>
    public static RunFolder? Open(string? dataDir, string prefix, TextWriter errors, out int code)
    {
        code = 0;
        string? temporary = null;
        try
        {
            if (dataDir is null) return new RunFolder(temporary = Directory.CreateTempSubdirectory(prefix).FullName, temporary, null);
            var path = DataFolder.Resolve(dataDir);
            if (DataFolderLock.TryTake(path) is not { } held)
            {
                errors.WriteLine($"{HeadlessRunner.ProgramName}: {DataFolderLock.AlreadyRunning(path)}");
                code = 1;
                return null;
            }
            return new RunFolder(path, null, held);
        }
        catch (Exception e) when (e is DataFolderException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{HeadlessRunner.ProgramName}: {(e is DataFolderException ? e.Message : $"cannot make a temporary data folder ({e.Message})")}");
            if (temporary is not null) new RunFolder(temporary, temporary, null).Dispose();
            code = 2;
            return null;
        }
    }

    public void Dispose()
    {
        _lock?.Dispose();
        if (_temporary is null) return;
        try { Directory.Delete(_temporary, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
