using Curbside.Game.Streets;

namespace Curbside.Game.Traffic;

/// <summary>What a light shows to one lane.</summary>
public enum Signal { None, Green, Amber, Red }

/// <summary>
/// The lights of the lit crossings. Each crossing runs one cycle: the lanes that arrive along z get green, then
/// amber, then all stand at red for a moment, then the lanes arriving along x do the same. Crossings start at
/// different points of the cycle so a drive across town does not meet a green wave or a red one. Pure state over
/// the clock, so a test sets the time and reads the signals.
/// </summary>
public sealed class TrafficLights
{
    private readonly TrafficTuning _tuning;
    private readonly int[] _lightOfCrossing;
    private readonly float[] _offset;
    private readonly bool[] _laneAlongZ;
    // The light at the end of each lane (−1 for none): every car asks every step.
    private readonly int[] _lightOfLane;

    public TrafficLights(StreetGraph graph, TrafficTuning tuning, IReadOnlyList<int> litCrossings)
    {
        _tuning = tuning;
        _lightOfCrossing = new int[graph.Crossings.Count];
        Array.Fill(_lightOfCrossing, -1);
        Crossings = [.. litCrossings];
        _offset = new float[Crossings.Length];
        for (var i = 0; i < Crossings.Length; i++)
        {
            _lightOfCrossing[Crossings[i]] = i;
            _offset[i] = i * 7.3f % Cycle;
        }
        _laneAlongZ = new bool[graph.Lanes.Count];
        _lightOfLane = new int[graph.Lanes.Count];
        for (var i = 0; i < graph.Lanes.Count; i++)
        {
            var d = graph.Lanes[i].Direction;
            _laneAlongZ[i] = MathF.Abs(d.Y) >= MathF.Abs(d.X);
            _lightOfLane[i] = _lightOfCrossing[graph.Lanes[i].To];
        }
    }

    /// <summary>The crossings with lights, by crossing index of the street graph.</summary>
    public int[] Crossings { get; }

    public float Cycle => 2f * (_tuning.GreenSeconds + _tuning.AmberSeconds + _tuning.AllRedSeconds);

    /// <summary>The clock the lights run on (seconds of scaled time); set by the traffic each step.</summary>
    public double Time { get; set; }

    public bool IsLit(int crossing) => _lightOfCrossing[crossing] >= 0;

    /// <summary>What the light at the end of <paramref name="lane"/> shows it (<see cref="Signal.None"/> where the
    /// crossing has no light).</summary>
    public Signal SignalFor(int lane)
    {
        var light = _lightOfLane[lane];
        return light < 0 ? Signal.None : SignalOf(light, _laneAlongZ[lane]);
    }

    /// <summary>How long the light at the end of <paramref name="lane"/> stays red from now (0 when it is not red
    /// or the crossing has no light): people on foot start across only when they can finish before it changes.</summary>
    public float RedSecondsLeft(int lane)
    {
        var light = _lightOfLane[lane];
        if (light < 0) return 0f;
        var t = CycleTime(light, _laneAlongZ[lane]);
        return t < _tuning.GreenSeconds + _tuning.AmberSeconds ? 0f : Cycle - t;
    }

    /// <summary>How long the light at the end of <paramref name="lane"/> stays amber from now (0 when it is not amber):
    /// a driver who reaches the line before it turns red goes on.</summary>
    public float AmberSecondsLeft(int lane)
    {
        var light = _lightOfLane[lane];
        if (light < 0) return 0f;
        var t = CycleTime(light, _laneAlongZ[lane]);
        return t < _tuning.GreenSeconds || t >= _tuning.GreenSeconds + _tuning.AmberSeconds ? 0f : _tuning.GreenSeconds + _tuning.AmberSeconds - t;
    }

    /// <summary>Whether a driver <paramref name="line"/> metres before the stop line of <paramref name="lane"/> at
    /// <paramref name="speed"/> stops for what the light shows: red; amber when it would not reach the line before
    /// red and can stop braking at <paramref name="braking"/>.</summary>
    public bool StopsFor(int lane, float line, float speed, float braking)
    {
        var signal = SignalFor(lane);
        if (signal == Signal.Red) return true;
        if (signal != Signal.Amber) return false;
        return line > speed * (AmberSecondsLeft(lane) - _tuning.AmberSpareSeconds) && line > speed * speed / (2f * braking);
    }

    private float CycleTime(int light, bool alongZ)
    {
        var t = (float)((Time + _offset[light]) % Cycle);
        // The second half of the cycle is the other direction's.
        return alongZ ? t : (t + Cycle * 0.5f) % Cycle;
    }

    /// <summary>What light number <paramref name="light"/> shows the lanes arriving along z (or along x).</summary>
    public Signal SignalOf(int light, bool alongZ)
    {
        var t = CycleTime(light, alongZ);
        if (t < _tuning.GreenSeconds) return Signal.Green;
        if (t < _tuning.GreenSeconds + _tuning.AmberSeconds) return Signal.Amber;
        return Signal.Red;
    }
}
