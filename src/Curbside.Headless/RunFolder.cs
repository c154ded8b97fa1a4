using Curbside.Engine;

namespace Curbside.Headless;

/// <summary>
/// The data folder of a headless run: the one asked for, or a temporary one of its own, removed when the run ends,
/// so benchmarks and random players never touch the player's saves.
/// </summary>
internal sealed class RunFolder : IDisposable
{
    private readonly string? _temporary;

    private RunFolder(string path, string? temporary)
    {
        Path = path;
        _temporary = temporary;
    }

    public string Path { get; }

    /// <summary>The folder, or null after one line saying why it cannot be used.</summary>
    public static RunFolder? Open(string? dataDir, string prefix, TextWriter output)
    {
        string? temporary = null;
        try
        {
            if (dataDir is null) temporary = Directory.CreateTempSubdirectory(prefix).FullName;
            return new RunFolder(DataFolder.Resolve(dataDir ?? temporary), temporary);
        }
        catch (DataFolderException e)
        {
            output.WriteLine($"{HeadlessRunner.ProgramName}: {e.Message}");
            if (temporary is not null) new RunFolder(temporary, temporary).Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        if (_temporary is null) return;
        try { Directory.Delete(_temporary, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
