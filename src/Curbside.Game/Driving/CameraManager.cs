using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Driving;

/// <summary>Steps through the five driving cameras: main, dashboard, top, front, orbit. Exactly one is enabled.</summary>
public sealed class CameraManager : Component
{
    private static readonly string[] SlotTags = ["MainCamera", "Camera1", "Camera2", "Camera3", "Camera4"];
    private static readonly string[] MissingLines =
    [
        "Please drag ManCamera prefab to scene",
        "Please add dashboard camera to car",
        "Please add top view camera to car",
        "Please add front view camera to car",
        "Please add orbit view camera to car",
    ];

    public CameraView?[] Cams = new CameraView?[5];
    public int CameraID;

    protected override void OnCreated() => StartRoutine(FindCameras(), nameof(FindCameras));

    private IEnumerator FindCameras()
    {
        FillSlot(0);
        // The truck and its cameras are built by then.
        yield return Wait.Seconds(0.3f);
        for (var slot = 1; slot < SlotTags.Length; slot++) FillSlot(slot);
        ShowCurrent();
    }

    private void FillSlot(int slot)
    {
        var camera = FindTagged(SlotTags[slot])?.Get<CameraView>();
        if (camera is not null) Cams[slot] = camera;
        else Log.Info(MissingLines[slot]);
    }

    /// <summary>The camera button: main → dashboard → top → front → orbit → main.</summary>
    public void NextCam()
    {
        CameraID = CameraID >= Cams.Length - 1 ? 0 : CameraID + 1;
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        foreach (var cam in Cams)
            if (cam is not null) cam.Enabled = false;
        if (CameraID >= 0 && CameraID < Cams.Length && Cams[CameraID] is { } current) current.Enabled = true;
    }
}
