using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Levels;

/// <summary>Says how far the player got, from the save record, whenever it changes (a reset from the menu).</summary>
public sealed class LevelProgressLabel : Component, IFrameStep
{
    public Label Label = null!;
    public int Levels = 6;

    private int _shown = -1;

    public void FrameStep()
    {
        var unlocked = SaveLoad.Of(Runtime).Data?.Level ?? 1;
        var level = Math.Min(unlocked, Levels);
        if (level == _shown) return;
        _shown = level;
        Label.Text = level >= Levels && unlocked > Levels
            ? $"All {Levels} levels won"
            : $"Level {level} of {Levels} open";
    }
}
