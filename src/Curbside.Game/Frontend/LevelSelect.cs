using System.Collections;
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// The map list: lock badges over the maps not yet unlocked, each map's best time, and the night switch (stored
/// 0.3 s after it changes). Picking an unlocked map stores it and goes back to the vehicle chooser.
/// </summary>
public sealed class LevelSelect : Component
{
    public SceneObject[] Locks = [];
    public int temp;
    public SceneObject LevelSelectMenu = null!;
    public SceneObject CarSelectMenu = null!;
    public Toggle nightMode = null!;
    public Label[] bestTime = [];
    public VehicleType vehicleType;

    protected override void OnStarted()
    {
        Store.WriteInt(StoreKeys.LevelNum(VehicleType.Car), 1);
        temp = Store.ReadInt(StoreKeys.LevelNum(vehicleType));
        // A hand-edited store may unlock more maps than there are badges.
        for (var i = 0; i < temp && i < Locks.Length; i++) Locks[i].SetOn(false);
        nightMode.IsOn = Store.ReadFlag(StoreKeys.NightMode);
        for (var k = 0; k < bestTime.Length; k++)
            bestTime[k].Text = BestTime(Store.ReadFloat(StoreKeys.BestMinutes(vehicleType, k)), Store.ReadFloat(StoreKeys.BestSeconds(vehicleType, k)));
    }

    /// <summary>"03:07" from 3 minutes and 7.9 seconds: minutes as they are, seconds rounded down, each padded to two.</summary>
    public static string BestTime(float minutes, float seconds)
    {
        var m = minutes.ToString(CultureInfo.InvariantCulture);
        var s = MathF.Floor(seconds).ToString(CultureInfo.InvariantCulture);
        return (minutes < 10f ? "0" : "") + m + ":" + (seconds < 10f ? "0" : "") + s;
    }

    public void LoadLevel(int id)
    {
        if (id >= temp) return;
        Store.WriteInt(StoreKeys.LevelId(vehicleType), id);
        CarSelectMenu.SetOn(true);
        LevelSelectMenu.SetOn(false);
    }

    public void SetNightMode() => StartNamedRoutine(SaveNightMode());

    public IEnumerator SaveNightMode()
    {
        yield return Wait.Seconds(0.3f);
        Store.WriteFlag(StoreKeys.NightMode, nightMode.IsOn);
    }
}
