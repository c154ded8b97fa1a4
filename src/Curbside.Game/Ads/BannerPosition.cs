namespace Curbside.Game.Ads;

/// <summary>Where the ad manager asks for its banners; the network's own enumeration has the same values.</summary>
public enum BannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    BottomLeft = 4,
    BottomCenter = 5,
    BottomRight = 6,
}
