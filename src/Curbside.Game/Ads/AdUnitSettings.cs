using System.Reflection;

namespace Curbside.Game.Ads;

/// <summary>
/// The ad unit identifiers of the build (32 hex digits each), one per format and platform. They are the publisher's
/// account data, so they live in the project file as assembly metadata, not in the code that uses them.
/// </summary>
public sealed record AdUnitSettings(
    string BannerIOS, string InterstitialIOS, string RewardedVideoIOS,
    string BannerAndroid, string InterstitialAndroid, string RewardedVideoAndroid)
{
    /// <summary>The values this build was made with.</summary>
    public static AdUnitSettings Build { get; } = Read(typeof(AdUnitSettings).Assembly);

    /// <summary>Reads the six "AdUnits.Format.Platform" entries; a missing one reads as empty.</summary>
    public static AdUnitSettings Read(Assembly assembly)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key.StartsWith("AdUnits.", StringComparison.Ordinal)) values[a.Key] = a.Value ?? "";
        string Get(string key) => values.TryGetValue("AdUnits." + key, out var v) ? v : "";
        return new AdUnitSettings(
            Get("Banner.iOS"), Get("Interstitial.iOS"), Get("RewardedVideo.iOS"),
            Get("Banner.Android"), Get("Interstitial.Android"), Get("RewardedVideo.Android"));
    }
}
