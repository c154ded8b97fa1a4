using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>
/// The long-lived music object (mute switch, day rollover, the stored settings at start-up) and the focus pause.
/// Every scene of the game carries a copy, so whichever scene the game starts in has it; in the scenes after the first,
/// the copy removes itself.
/// </summary>
public static class LongLived
{
    public static music AddTo(Scene scene)
    {
        var obj = scene.CreateObject("Music");
        obj.Add(new FocusPause());
        obj.Add(new WindowPrefs());
        return obj.Add(new music());
    }
}
