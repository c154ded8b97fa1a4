namespace Curbside.Game.Ride;

/// <summary>A fuel can: 100 more fuel while the tank holds less than 900.</summary>
public sealed class healthPickup : RoadPickup
{
    protected override void Use() => AddHealth();

    public void AddHealth()
    {
        if (Obj.RemaingFuel < 900f) Collect(() => Obj.RemaingFuel += 100f);
    }
}
