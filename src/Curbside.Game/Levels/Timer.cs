using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Levels;

/// <summary>A stopwatch label counting game time up from the moment its scene started: "mm : ss : hh".</summary>
public sealed class Timer : Component, IFrameStep
{
    public Label timerLabel = null!;
    public float timecount;
    public float starttime;
    public int minutes;
    public int seconds;
    public int fraction;

    private TextCache _shown;
    private double _start;

    protected override void OnCreated()
    {
        _start = Clock.Time;
        starttime = (float)_start;
    }

    public void FrameStep()
    {
        // Subtract in double: a float start time loses hundredths after a long session.
        timecount = (float)(Clock.Time - _start);
        minutes = (int)MathF.Floor(timecount / 60f);
        seconds = (int)MathF.Floor(timecount % 60f);
        fraction = (int)MathF.Floor(timecount * 100f % 100f);
        // Hundredths change nearly every frame; build the text only when the reading moves, from cached digits, so
        // the label's new text is the frame's only allocation.
        if (!_shown.Changed(((long)minutes * 100 + seconds) * 100 + fraction)) return;
        timerLabel.Text = string.Concat(TwoDigits.Of(minutes), " : ", TwoDigits.Of(seconds), " : ", TwoDigits.Of(fraction));
    }
}
