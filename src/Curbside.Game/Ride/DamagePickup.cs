namespace Curbside.Game.Ride;

/// <summary>A repair kit: 10 more condition while it is below 90.</summary>
public sealed class DamagePickup : RoadPickup
{
    protected override void Use() => AddDamage();

    public void AddDamage()
    {
        if (Obj.RemaingDamage < 90f) Collect(() => Obj.RemaingDamage += 10f);
    }
}
