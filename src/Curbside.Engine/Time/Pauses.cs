namespace Curbside.Engine;

/// <summary>Why the game stands still. Several may hold at once; time runs only while none does.</summary>
[Flags]
public enum PauseReason
{
    None = 0,
    /// <summary>A pause menu is open.</summary>
    PauseMenu = 1 << 0,
    /// <summary>The window is in the background (and the player asked to pause then).</summary>
    FocusLoss = 1 << 1,
    /// <summary>An advert covers the game.</summary>
    Ad = 1 << 2,
    /// <summary>A loading cover hides the scene while it settles or while the next one loads.</summary>
    LoadingCover = 1 << 3,
    /// <summary>A message or a choice waits for the player (an accepted call, a shop, a level's result).</summary>
    Dialog = 1 << 4,
}

/// <summary>
/// The one authority over the time scale. Whoever stops the game holds a reason and releases that reason, never
/// "the scale": the scale is 0 while any reason holds and 1 once none does, so one panel closing cannot start a game
/// that another still holds, and nothing is left at 0 by a scene that was left while paused.
/// </summary>
/// <remarks>
/// A scene switch releases every reason the old scene owned (menus, dialogs, covers); the window's focus and an
/// advert outlive scenes and are released by whoever holds them.
/// </remarks>
public sealed class Pauses
{
    private const PauseReason OutliveScenes = PauseReason.FocusLoss | PauseReason.Ad;

    private readonly Clock _clock;

    internal Pauses(Clock clock) => _clock = clock;

    /// <summary>Every reason holding now; <see cref="PauseReason.None"/> while the game runs.</summary>
    public PauseReason Held { get; private set; }

    public bool IsPaused => Held != PauseReason.None;

    public bool IsHeld(PauseReason reason) => (Held & reason) != 0;

    /// <summary>Held, and nothing else is: releasing it would start the game.</summary>
    public bool HeldAlone(PauseReason reason) => Held == reason;

    public void Hold(PauseReason reason) => Set(Held | reason);

    public void Release(PauseReason reason) => Set(Held & ~reason);

    public void Set(PauseReason reason, bool held)
    {
        if (held) Hold(reason);
        else Release(reason);
    }

    internal void SceneChanged() => Set(Held & OutliveScenes);

    private void Set(PauseReason held)
    {
        Held = held;
        _clock.TimeScale = held == PauseReason.None ? 1f : 0f;
    }
}
