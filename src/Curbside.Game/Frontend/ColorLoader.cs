using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// Sits on a vehicle model and paints it with its stored colour when it is made; a model never painted shows colour
/// 0. The three renderers are the painted parts of the body.
/// </summary>
public sealed class ColorLoader : Component
{
    public MeshRenderer? myRend;
    public MeshRenderer? myrend2;
    public MeshRenderer? chatrend;
    public Material? myBlinkMaterial;
    public Material[] newmat = [];
    public Material? mat;
    /// <summary>The model's own number as the colour key spells it.</summary>
    public string CarID = "0";
    public VehicleType vehicleType;

    protected override void OnStarted()
    {
        myRend = Get<MeshRenderer>();
        if (vehicleType != VehicleType.Car) return;
        var c = Store.ReadInt(StoreKeys.VehicleColor(VehicleType.Car, CarID));
        if (c >= 0 && c <= 5 && c < newmat.Length) Paint(newmat[c]);
    }

    /// <summary>Puts <paramref name="paint"/> on the three painted renderers. Our paints carry their colour in the
    /// material itself, so it is not whitened the way a tinted texture would be.</summary>
    public void Paint(Material paint)
    {
        myRend?.Material = paint;
        myrend2?.Material = paint;
        chatrend?.Material = paint;
    }
}
