using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Streets;

namespace Curbside.Game.Traffic;

/// <summary>
/// The cars' solid boxes. Only the truck strikes a town car, so only the cars within reach of it need one:
/// <list type="number">
/// <item>Each kind of car has a small pool of script-moved boxes of its size, made with the scene (joining and
/// leaving the physics world at run time would allocate).</item>
/// <item>After every traffic step a car whose bounding circle comes within <see cref="Reach"/> of the truck's takes a
/// free box of its kind, nearest cars first; a car that leaves that reach (or the streets) gives its box back. When a
/// kind's boxes are all taken, a nearer car takes the box of the farthest one holding it.</item>
/// <item>A box follows its car's pose; a free box waits still, far under the town, where no trigger looks.</item>
/// </list>
/// A car moves well under a metre a step nearer the truck, so every car it can touch holds a box in good time, and a
/// hit on a box is the hit on its car. A box-less car is not in the physics world: whatever asks whether a place is
/// clear of cars asks <see cref="TrafficSystem.AnyCarOverlaps"/> too.
/// </summary>
public sealed class TrafficBodies
{
    /// <summary>Metres between the truck's bounding circle and a car's within which the car holds a box: several
    /// steps of both at full speed.</summary>
    public const float Reach = 5f;

    /// <summary>Boxes per kind of car: more of one kind than this round the truck at once would need a jam on every
    /// side of it.</summary>
    public const int PerKind = 8;

    private readonly struct Slot(SceneObject body, TrafficCar car, Vector3 parked)
    {
        public readonly SceneObject Body = body;
        public readonly TrafficCar Car = car;
        public readonly Vector3 Parked = parked;
    }

    private readonly Slot[][] _slots;
    private readonly int[] _kindOf;
    private readonly int[] _slotOf;
    private readonly float[] _distance;

    /// <summary>Makes the pools for cars of the given kinds (<paramref name="kindOf"/>[car] indexes
    /// <paramref name="sizes"/>); <paramref name="make"/> makes one box object of a kind, with a <see cref="TrafficCar"/>.</summary>
    public TrafficBodies(int[] kindOf, int kinds, Func<int, int, Vector3, (SceneObject Body, TrafficCar Car)> make)
    {
        _kindOf = kindOf;
        _slotOf = new int[kindOf.Length];
        Array.Fill(_slotOf, -1);
        _distance = new float[kindOf.Length];
        _slots = new Slot[kinds][];
        for (var k = 0; k < kinds; k++)
        {
            var of = 0;
            foreach (var kind in kindOf) if (kind == k) of++;
            _slots[k] = new Slot[Math.Min(of, PerKind)];
            for (var s = 0; s < _slots[k].Length; s++)
            {
                // Each free box has its own spot, apart from the others and below everything.
                var parked = new Vector3(-6000f - 40f * s, -60f, -6000f - 40f * k);
                var (body, car) = make(k, s, parked);
                body.Position = parked;
                car.Index = -1;
                _slots[k][s] = new Slot(body, car, parked);
            }
        }
    }

    /// <summary>How many cars hold a box now.</summary>
    public int Held { get; private set; }

    /// <summary>The box car <paramref name="car"/> holds, or null.</summary>
    public SceneObject? BodyOf(int car) => _slotOf[car] < 0 ? null : _slots[_kindOf[car]][_slotOf[car]].Body;

    /// <summary>Hands the boxes to the cars within reach of <paramref name="truck"/> and moves each to its car.</summary>
    public void Follow(ReadOnlySpan<TrafficSystem.Car> cars, SceneObject? truck, Vector2 truckHalfSize)
    {
        var at = truck is null ? Vector2.Zero : StreetGraph.Flat(truck.Position);
        var truckRadius = truckHalfSize.Length();
        for (var i = 0; i < cars.Length; i++)
        {
            ref readonly var car = ref cars[i];
            var distance = Vector2.Distance(car.Position, at);
            var near = truck is not null && car.Lane >= 0
                && distance < truckRadius + MathF.Sqrt(car.HalfLength * car.HalfLength + car.HalfWidth * car.HalfWidth) + Reach;
            _distance[i] = near ? distance : float.PositiveInfinity;
            if (!near && _slotOf[i] >= 0) Free(i);
        }
        for (var i = 0; i < cars.Length; i++)
            if (_slotOf[i] < 0 && !float.IsPositiveInfinity(_distance[i])) Take(i);
        for (var k = 0; k < _slots.Length; k++)
        {
            var slots = _slots[k];
            for (var s = 0; s < slots.Length; s++)
            {
                var index = slots[s].Car.Index;
                if (index < 0) continue;
                ref readonly var car = ref cars[index];
                slots[s].Body.Position = new Vector3(car.Position.X, 0f, car.Position.Y);
                slots[s].Body.Rotation = Euler.FromDegrees(0f, MathF.Atan2(car.Heading.X, car.Heading.Y) * Euler.DegreesPerRadian, 0f);
            }
        }
    }

    private void Take(int car)
    {
        var slots = _slots[_kindOf[car]];
        var farthest = -1;
        for (var s = 0; s < slots.Length; s++)
        {
            var holder = slots[s].Car.Index;
            if (holder < 0)
            {
                Give(car, s);
                return;
            }
            if (_distance[holder] > _distance[car] && (farthest < 0 || _distance[holder] > _distance[slots[farthest].Car.Index])) farthest = s;
        }
        if (farthest < 0) return;
        Free(slots[farthest].Car.Index);
        Give(car, farthest);
    }

    private void Give(int car, int slot)
    {
        _slots[_kindOf[car]][slot].Car.Index = car;
        _slotOf[car] = slot;
        Held++;
    }

    private void Free(int car)
    {
        ref readonly var slot = ref _slots[_kindOf[car]][_slotOf[car]];
        slot.Car.Index = -1;
        slot.Body.Position = slot.Parked;
        _slotOf[car] = -1;
        Held--;
    }
}
