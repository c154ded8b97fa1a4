using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Common;
using Curbside.Game.Levels;

namespace Curbside.Game.Replays;

/// <summary>
/// The level's best run driving beside the player: the vehicle it was won with, see-through and without a body (it
/// touches nothing and nothing touches it), moved along the poses the run kept, a pose every few frames and smoothly
/// between them. It keeps time with the level (a pause stops it) and waits at its finish. Off when the "Ghost" flag
/// is off, and absent while the level has no best run this game can read.
/// </summary>
public sealed class LevelGhost : Component, IFrameStep
{
    public static readonly Color Tint = Color.Hex(0xcfeaff, 0.45f);

    private float[] _poses = [];
    private int _count;
    private int _frames;
    private SceneObject? _body;

    /// <summary>The ghost's root while it drives, or null.</summary>
    public SceneObject? Body => _body;

    /// <summary>The best run being shown, or null.</summary>
    public ReplayFile? Run { get; private set; }

    protected override void OnStarted()
    {
        if (!Store.ReadFlag(StoreKeys.Ghost, missing: true)) return;
        var controller = FindByType<GameController>();
        if (controller is null || ReplayLibrary.BestPath(Runtime, controller.currentLevel) is not { } path) return;
        ReplayFile run;
        try
        {
            run = ReplayFile.Read(path, ReplayLibrary.GameVersion);
        }
        catch (ReplayRefusedException e)
        {
            Log.Info($"No ghost for level {controller.currentLevel}: its best run is refused ({e.Message})");
            return;
        }
        if (run.Level != controller.currentLevel || run.Poses.Length < ReplayFile.PoseFloats) return;
        if (run.Vehicle < 0 || run.Vehicle >= controller.Players.Length) return;
        Run = run;
        _poses = run.Poses;
        _count = run.Poses.Length / ReplayFile.PoseFloats;
        _body = Build(controller.Players[run.Vehicle].PlayerObject);
        Place(0f);
    }

    // A copy of the vehicle's looks, each part where it sits on the vehicle, in the ghost's colour.
    private SceneObject Build(SceneObject vehicle)
    {
        var root = Scene.CreateObject("Ghost");
        var parts = new List<MeshRenderer>();
        vehicle.GetAllInChildren(parts);
        Matrix4x4.Invert(vehicle.WorldMatrix, out var toVehicle);
        var material = new Material(Tint, "ghost") { Transparent = true };
        foreach (var part in parts)
        {
            if (part.Mesh is null || part.Material is null || part.Material.Transparent) continue;
            var local = part.Object.WorldMatrix * toVehicle;
            if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var position)) continue;
            var copy = Scene.CreateObject(part.Object.Name, root);
            copy.LocalPosition = position;
            copy.LocalRotation = rotation;
            copy.LocalScale = scale;
            copy.Add(new MeshRenderer { Mesh = part.Mesh, Material = material });
        }
        return root;
    }

    public void FrameStep()
    {
        if (_body is null) return;
        if (Clock.TimeScale > 0f) _frames++;
        Place(_frames / (float)ReplayFile.FramesPerPose);
    }

    private void Place(float at)
    {
        var i = Math.Clamp((int)at, 0, _count - 1);
        var j = Math.Min(i + 1, _count - 1);
        var t = Math.Clamp(at - i, 0f, 1f);
        _body!.Position = Vector3.Lerp(Position(i), Position(j), t);
        _body.Rotation = Quaternion.Slerp(Rotation(i), Rotation(j), t);
    }

    private Vector3 Position(int i) => new(_poses[i * 7], _poses[i * 7 + 1], _poses[i * 7 + 2]);

    private Quaternion Rotation(int i) => Quaternion.Normalize(new Quaternion(_poses[i * 7 + 3], _poses[i * 7 + 4], _poses[i * 7 + 5], _poses[i * 7 + 6]));
}
