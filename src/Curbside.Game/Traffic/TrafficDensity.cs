using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Traffic;

/// <summary>How busy the streets are: a setting of our own, applied when a ride starts.</summary>
public enum TrafficDensity { Off, Light, Normal, Busy }

/// <summary>A run's density given on the command line (<c>--traffic</c>), over the player's setting.</summary>
public sealed class TrafficRequest
{
    public TrafficDensity Density { get; init; }
}

public static class TrafficDensities
{
    /// <summary>The setting a new player has: a town with its everyday cars and people. A stored choice stays as it is.</summary>
    public const TrafficDensity Default = TrafficDensity.Normal;

    public static readonly string[] Names = ["Off", "Light", "Normal", "Busy"];

    /// <summary>Reads <c>off</c>, <c>light</c>, <c>normal</c> or <c>busy</c> (any case); null for anything else.</summary>
    public static TrafficDensity? Parse(string text)
    {
        for (var i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], text, StringComparison.OrdinalIgnoreCase)) return (TrafficDensity)i;
        return null;
    }

    /// <summary>The density a ride starts with: the command line's, else the stored setting, else the default.</summary>
    public static TrafficDensity For(Runtime runtime)
    {
        if (runtime.Services.Get<TrafficRequest>() is { } request) return request.Density;
        return Stored(runtime.Store);
    }

    /// <summary>The player's setting; the default when missing or out of range.</summary>
    public static TrafficDensity Stored(KeyStore store)
    {
        var stored = store.ReadInt(StoreKeys.TrafficDensity, (int)Default);
        return stored is >= 0 and <= (int)TrafficDensity.Busy ? (TrafficDensity)stored : Default;
    }
}
