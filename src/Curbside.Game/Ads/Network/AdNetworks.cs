using Curbside.Engine;

namespace Curbside.Game.Ads.Network;

/// <summary>The ad network of a runtime: whatever the host installed, else the game's own offline one.</summary>
public static class AdNetworks
{
    public static IAdNetwork For(Runtime runtime)
    {
        if (runtime.Services.Get<IAdNetwork>() is { } installed) return installed;
        return Install(runtime, new SimulatedAdNetwork(runtime));
    }

    /// <summary>Puts <paramref name="network"/> in charge for this runtime (a test's own settings, a real network).</summary>
    public static T Install<T>(Runtime runtime, T network) where T : IAdNetwork
    {
        runtime.Services.Set<IAdNetwork>(network);
        if (network is IFrameService frames) runtime.AddFrameService(frames);
        return network;
    }
}
