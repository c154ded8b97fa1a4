using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>
/// Puts the rewarded video's status line where the watch-video offers are: shown while a panel with such a button is
/// up, and for <see cref="HoldSeconds"/> after a video's outcome comes in; hidden the rest of the time, so a status
/// with nothing to report never sits on the driving screen.
/// </summary>
public sealed class RewardLine : Component, IFrameStep
{
    /// <summary>What is shown and hidden: the caption and the status label.</summary>
    public SceneObject Line = null!;
    public Label Result = null!;
    /// <summary>The panels that offer a video.</summary>
    public SceneObject[] Offers = [];
    public float HoldSeconds = 5f;

    private string? _seen;
    private double _until;

    public void FrameStep()
    {
        // The first look takes the status as it starts; any later change is an outcome (unscaled time: the game
        // stands still under a video).
        if (_seen is null) _seen = Result.Text;
        else if (_seen != Result.Text)
        {
            _seen = Result.Text;
            _until = Clock.UnscaledTime + HoldSeconds;
        }
        var show = Clock.UnscaledTime < _until;
        foreach (var offer in Offers) show |= offer.IsOn;
        if (Line.IsOn != show) Line.SetOn(show);
    }
}
