/*
 * Polls the signal of each head's lane every frame and touches the lamps and the map mark only
 * where it differs from the one last shown, so a steady light costs one comparison.
 */
using Curbside.Engine;

namespace Curbside.Game.Traffic;

/// <summary>Lights the lamp each head shows and colours its mark on the maps, when the signal changes.</summary>
public sealed class TrafficLightHeads : Component, IFrameStep
{
    public TrafficLights Lights = null!;
    public List<TrafficLooks.Head> Heads = [];

    private Signal[] _shown = [];

    public const uint RedMark = 0xff3b30;
    public const uint AmberMark = 0xffb000;
    public const uint GreenMark = 0x2ee66b;

    public void FrameStep()
    {
        // A fresh array holds Signal.None, which a lane with a light never shows, so the first
        // pass after the head count changes sets every such head's lamps and mark.
        if (_shown.Length != Heads.Count) _shown = new Signal[Heads.Count];
        for (var i = 0; i < Heads.Count; i++)
        {
            var signal = Lights.SignalFor(Heads[i].Lane);
            if (signal == _shown[i]) continue;
            _shown[i] = signal;
            var head = Heads[i];
            head.Red.SetOn(signal == Signal.Red);
            head.Amber.SetOn(signal == Signal.Amber);
            head.Green.SetOn(signal == Signal.Green);
            head.Mark.Color = signal switch { Signal.Red => RedMark, Signal.Amber => AmberMark, _ => GreenMark };
        }
    }
}
