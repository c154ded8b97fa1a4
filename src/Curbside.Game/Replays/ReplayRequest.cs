namespace Curbside.Game.Replays;

/// <summary>What the Replays screen is to play and where Escape goes back to; set in the runtime's services by the
/// screen that opens it.</summary>
public sealed class ReplayRequest
{
    public required string Path { get; init; }

    /// <summary>The scene to go back to.</summary>
    public required string Back { get; init; }

    /// <summary>Opens the logbook again on the way back (the Watch button was in it).</summary>
    public bool ReopenLogbook { get; init; }

    /// <summary>A replay of a session going where the session went: there is nothing to play, and nothing to say so.</summary>
    public bool Replayed { get; init; }

    /// <summary>Set on the way back: the menu takes it and opens the logbook.</summary>
    public bool Returning { get; set; }
}
