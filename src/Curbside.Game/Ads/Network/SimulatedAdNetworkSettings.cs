namespace Curbside.Game.Ads.Network;

/// <summary>How the game's own offline ad network behaves. Times are real seconds: the network is not the game and
/// does not stop when the game pauses.</summary>
public sealed record SimulatedAdNetworkSettings
{
    /// <summary>Share of requests that fill; the rest fail with "no fill", so the failure paths run in play.</summary>
    public float FillRate { get; init; } = 0.8f;
    /// <summary>Each answer comes after a delay drawn between these two from the run's random numbers.</summary>
    public float MinAnswerSeconds { get; init; } = 0.2f;
    public float MaxAnswerSeconds { get; init; } = 1.2f;
    /// <summary>An interstitial can be closed after this count-down.</summary>
    public float InterstitialSeconds { get; init; } = 5f;
    /// <summary>A rewarded video pays after this count-down; closing it earlier fails to play.</summary>
    public float RewardedSeconds { get; init; } = 10f;
    /// <summary>Whether GDPR applies to the player, as the network learns once it has started (unless forced).</summary>
    public bool GdprApplies { get; init; }
    /// <summary>The system asks not to be tracked: the consent status then reads "do not track".</summary>
    public bool DoNotTrack { get; init; }
    /// <summary>What a watched rewarded video pays, as the network reports it (the game does not read it).</summary>
    public string RewardLabel { get; init; } = "coins";
    public float RewardAmount { get; init; } = 1f;
}
