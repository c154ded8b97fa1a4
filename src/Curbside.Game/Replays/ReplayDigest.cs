using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Common;
using Curbside.Game.Levels;
using Curbside.Game.Pedestrians;
using Curbside.Game.Ride;
using Curbside.Game.Traffic;

namespace Curbside.Game.Replays;

/// <summary>
/// A 64-bit fingerprint of where the simulation stands: the truck's pose and velocity, the wallet, the ride's
/// stage (in a level, the vehicle driven), every traffic car's place and speed and every pedestrian's place, bit for
/// bit. Two runs that agree on it every second have driven the same ride. Reading allocates nothing
/// once the scene's parts are found.
/// </summary>
public sealed class ReplayDigest
{
    private Scene? _scene;
    private RideProgress? _progress;
    private GameController? _level;
    private TrafficSystem? _traffic;
    private PedestrianSystem? _people;
    private SceneObject? _truck;
    private PhysicsBody? _body;

    public ulong Take(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _progress = scene.FindByType<RideProgress>();
            _level = scene.FindByType<GameController>();
            _traffic = scene.FindByType<TrafficSystem>();
            _people = scene.FindByType<PedestrianSystem>();
            _truck = null;
            _body = null;
        }
        // In a level the vehicle driven is the one the level switched on.
        if (_level?.PlayerMain is { IsDestroyed: false } driven && !ReferenceEquals(driven, _truck))
        {
            _truck = driven;
            _body = driven.Get<PhysicsBody>();
        }
        if (_truck is null || _truck.IsDestroyed)
        {
            _truck = _progress?.Truck is { IsDestroyed: false } t ? t : scene.FindTagged(RideTags.Player);
            _body = _truck?.Get<PhysicsBody>();
        }
        var h = new Fnv();
        if (_truck is { } truck)
        {
            var p = truck.Position;
            var q = truck.Rotation;
            h.Add(p.X); h.Add(p.Y); h.Add(p.Z);
            h.Add(q.X); h.Add(q.Y); h.Add(q.Z); h.Add(q.W);
        }
        if (_body is { IsDestroyed: false } body)
        {
            var v = body.Velocity;
            h.Add(v.X); h.Add(v.Y); h.Add(v.Z);
        }
        h.Add(runtime.Store.ReadInt(StoreKeys.Coins));
        h.Add(_progress is null ? -1 : (int)_progress.Stage);
        if (_traffic is { IsDestroyed: false } traffic)
        {
            var cars = traffic.Cars;
            h.Add(cars.Length);
            for (var i = 0; i < cars.Length; i++)
            {
                h.Add(cars[i].Position.X);
                h.Add(cars[i].Position.Y);
                h.Add(cars[i].Speed);
            }
        }
        if (_people is { IsDestroyed: false } people)
        {
            var walkers = people.Walkers;
            h.Add(walkers.Length);
            for (var i = 0; i < walkers.Length; i++)
            {
                h.Add(walkers[i].Position.X);
                h.Add(walkers[i].Position.Y);
            }
        }
        return h.Value;
    }

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

        public void Add(int v)
        {
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }
        }
    }
}
