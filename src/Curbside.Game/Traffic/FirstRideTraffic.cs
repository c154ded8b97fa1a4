using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Traffic;

/// <summary>
/// A new player's first ride (no ride clock chosen yet) is driven among the light traffic whatever the setting, so
/// learning the map and the beams does not come with a busy town; once that ride is paid or failed the streets fill
/// to the setting, out of sight.
/// </summary>
public sealed class FirstRideTraffic : Component
{
    public TrafficSystem Traffic = null!;
    public RideProgress Progress = null!;

    protected override void OnCreated()
    {
        if (Store.Contains(StoreKeys.RideClock)) return;
        Traffic.Limit = Traffic.Tuning.Cars[(int)TrafficDensity.Light];
        Progress.StageChanged += OnStageChanged;
    }

    protected override void OnRemoved() => Progress.StageChanged -= OnStageChanged;

    private void OnStageChanged(RideStage from, RideStage to)
    {
        if (to is not (RideStage.Paid or RideStage.Failed)) return;
        Traffic.Limit = int.MaxValue;
        Progress.StageChanged -= OnStageChanged;
    }
}
