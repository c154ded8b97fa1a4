using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Ride;

/// <summary>Tags the ride scene's components look objects up by.</summary>
public static class RideTags
{
    public const string Player = "Player";
    public const string Passenger = "pp";
    public const string Luggage = "bag";
    public const string BedCover = "ControllerDigi";
    public const string ExtraControls = "BusStopAnimation";
    public const string LoadingCamera = "PickCamera";
    public const string LoadingPoint = "PickTarget";
    public const string SecondPoint = "PickTarget2";
    public const string LookAt = "Lookat";
    public const string WalkingMan = "MovingMan";
    public const string MainCamera = "MainCamera";

    /// <summary>
    /// A trigger contact is judged by the tag of the other volume's own object, so the loading point riding on the
    /// truck (tagged "PickTarget") is not taken for the truck itself. An untagged volume is a part of its body (the
    /// truck's chassis and cab boxes sit on untagged children) and counts as the body's object.
    /// </summary>
    public static bool Is(Volume other, string tag)
    {
        var own = other.Object.Tag;
        return own.Length > 0 ? own == tag : other.AttachedObject.Tag == tag;
    }

    public static bool Is(SceneObject other, string tag) => other.Tag == tag;
}
