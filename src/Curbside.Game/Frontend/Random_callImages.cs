using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Shows one of its pictures, drawn at random, when its screen opens; the others are left as they are.</summary>
public sealed class Random_callImages : Component
{
    public List<SceneObject> Images = [];

    protected override void OnStarted()
    {
        var index = Random.Between(0, Images.Count);
        Images[index].SetOn(true);
        Log.Info("Random Number is " + index.ToString(CultureInfo.InvariantCulture));
    }
}
