using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Driving;

namespace Curbside.Game.Ride;

/// <summary>An obstacle: a truck hitting it loses condition, flashes the hit image and upsets the passenger for 7 s.</summary>
public sealed class DamageColliderOFCar : Component, ICollisionHandler
{
    public const float UpsetSeconds = 7f;

    /// <summary>Contacts of the truck this soon after a hit belong to that hit.</summary>
    public const float SameImpactSeconds = 0.1f;

    public GameManager_Zandrel Obj = null!;

    private double _lastHit = double.NegativeInfinity;

    protected override void OnCreated() => Obj = FindByType<GameManager_Zandrel>()!;

    public void CollisionBegin(in Contact contact)
    {
        Log.Info("Collion Happen HEre");
        if (!RideTags.Is(contact.Other, RideTags.Player)) return;
        // A truck just put back on the road and still at rest only touches what is beside it.
        if (contact.Other.Get<LaneRecovery>() is { IsResting: true }) return;
        // The truck is several boxes: its chassis and cab striking in the same step or the next are one hit.
        if (Clock.Time - _lastHit < SameImpactSeconds) return;
        _lastHit = Clock.Time;
        Obj.Emoji[0].SetOn(false);
        Obj.Emoji[1].SetOn(true);
        // Each hit restores the usual face 7 s after itself, even if a later hit followed.
        StartRoutine(RestoreFace());
        StartRoutine(Obj.ShowAndHideDamageImage());
        Obj.DamageOnCollision();
    }

    private IEnumerator RestoreFace()
    {
        yield return Wait.Seconds(UpsetSeconds);
        Obj.Emoji[1].SetOn(false);
        Obj.Emoji[0].SetOn(true);
    }
}
