namespace Curbside.Game.Driving;

/// <summary>The grip of the grounds a truck drives on, as shares of a dry road's (set on a ground volume's Grip).</summary>
public static class Surfaces
{
    /// <summary>Dry asphalt and paving.</summary>
    public const float Road = 1f;

    /// <summary>Grass verges and fields: about half a road's grip and a bit more, so a truck on them still turns
    /// and stops, only wider and longer.</summary>
    public const float Grass = 0.6f;
}
