namespace Curbside.Game.Ride;

/// <summary>A stop zone that only switches itself off when its count-down ends; the ride does not advance.</summary>
public sealed class Droping_Zandrel : CountdownZone
{
    protected override void CountdownFinished()
    {
        CT.HideCounterOnExit();
        DisableTrigger();
    }
}
