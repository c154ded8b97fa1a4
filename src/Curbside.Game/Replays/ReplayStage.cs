using Curbside.Engine;
using Curbside.Game.Scenes;

namespace Curbside.Game.Replays;

/// <summary>
/// A replay being watched: a game of its own (its own runtime, store and data folder, made for it and removed after)
/// that the recording is played into a frame at a time. Nothing the player owns is read or written by it. Going back
/// means playing again from the session's start: the simulation is cheap and exact, so no state is ever saved.
/// </summary>
public sealed class ReplayStage : IDisposable
{
    private readonly ReplayFile _file;
    private ReplayPlayer _player = null!;
    private string _folder = "";

    public ReplayStage(ReplayFile file)
    {
        _file = file;
        Build();
    }

    public ReplayFile File => _file;

    /// <summary>The watched game's data folder (a new one after each <see cref="Restart"/>).</summary>
    public string Folder => _folder;

    /// <summary>The watched game; a new one after each <see cref="Restart"/>.</summary>
    public Runtime Runtime { get; private set; } = null!;

    /// <summary>Frames played from the session's start.</summary>
    public int Frame => _player.Played;

    public bool Done => _player.Done;

    /// <summary>Seconds played so far whose digest differed from the recording's.</summary>
    public int Mismatches => _player.Mismatches;

    /// <summary>Seconds from the session's start of the first that differed, or -1.</summary>
    public double FirstMismatchSeconds => _player.FirstMismatchSeconds;

    /// <summary>Plays one recorded frame (none once the recording has ended).</summary>
    public void Step()
    {
        if (!_player.Done) Runtime.StepFrame();
    }

    /// <summary>Plays until <paramref name="frame"/> or the end.</summary>
    public void StepTo(int frame)
    {
        while (Frame < frame && !_player.Done) Runtime.StepFrame();
    }

    /// <summary>Back to the session's start: the watched game is thrown away and built afresh.</summary>
    public void Restart()
    {
        Close();
        Build();
    }

    private void Build()
    {
        _folder = Directory.CreateTempSubdirectory("curbside-watch-").FullName;
        Runtime = new Runtime(new RuntimeOptions { DataFolder = _folder, Seed = _file.Start.Seed, LogToConsole = false });
        GameScenes.RegisterAll(Runtime.Scenes);
        // An ad clicked in the recording opens no page now.
        Runtime.App.UrlOpener = new NoPage(Runtime.Log);
        _player = new ReplayPlayer(Runtime, _file);
        _player.Begin();
    }

    private void Close()
    {
        Runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Close();
    }

    private bool _disposed;

    private sealed class NoPage(Log log) : IUrlOpener
    {
        public void Open(string url) => log.Info($"Outside page not opened while watching a replay: {url}");
    }
}
