using System.Numerics;
using Curbside.Game.Common;
using Curbside.Game.Streets;

namespace Curbside.Game.Tests.Common;

public class StreetRouteTests
{
    // Two rows of three crossings, 100 m apart, z up:
    //   3 --- 4 --- 5
    //   |     |     |
    //   0 --- 1 --- 2
    private static StreetGraph Ladder(bool middleOneWayDown = false)
    {
        var g = new StreetGraph();
        var c = new int[6];
        for (var i = 0; i < 6; i++) c[i] = g.Crossing(new Vector2(i % 3 * 100f, i / 3 * 100f));
        g.AddRoad(c[0], c[1], 12f);
        g.AddRoad(c[1], c[2], 12f);
        g.AddRoad(c[3], c[4], 12f);
        g.AddRoad(c[4], c[5], 12f);
        g.AddRoad(c[0], c[3], 12f);
        if (middleOneWayDown) g.AddRoad(c[4], c[1], 12f, oneWay: true);
        else g.AddRoad(c[1], c[4], 12f);
        g.AddRoad(c[2], c[5], 12f);
        return g;
    }

    private static int LaneOf(StreetGraph g, int from, int to)
    {
        for (var i = 0; i < g.Lanes.Count; i++)
            if (g.Lanes[i].From == from && g.Lanes[i].To == to) return i;
        return -1;
    }

    private static int[] Crossings(StreetGraph g, StreetRoute r)
    {
        var list = new List<int> { g.Lanes[r.LaneAt(0)].From };
        for (var i = 0; i < r.LaneCount; i++) list.Add(g.Lanes[r.LaneAt(i)].To);
        return [.. list];
    }

    [Fact]
    public void Lanes_keep_right_and_kerb_points_join_the_lane_that_passes_them()
    {
        var g = Ladder();
        // The east-bound lane of the bottom road runs 3 m south of its centre line (its right), the west-bound north.
        var east = g.Lanes[LaneOf(g, 0, 1)];
        var west = g.Lanes[LaneOf(g, 1, 0)];
        Assert.Equal(new Vector2(0f, -3f), east.Start);
        Assert.Equal(new Vector2(100f, 3f), west.Start);
        var kerb = g.AddKerbPoint(new Vector3(40f, 0f, 3f));
        Assert.Equal(LaneOf(g, 1, 0), kerb.Lane);
        Assert.Equal(60f, kerb.Along, 0.01f);
        // A driver heading east on the centre line keeps the east-bound lane.
        Assert.Equal(LaneOf(g, 0, 1), g.Nearest(new Vector3(50f, 0f, 0f), Vector3.UnitX).Lane);
        Assert.Equal(LaneOf(g, 1, 0), g.Nearest(new Vector3(50f, 0f, 0f), -Vector3.UnitX).Lane);
    }

    [Fact]
    public void The_route_is_the_shortest_way_along_the_lanes_with_its_turns_and_length()
    {
        var g = Ladder();
        var r = new StreetRoute(g);
        // From the bottom road, east-bound, to the top road heading west between 4 and 3.
        Assert.True(r.Plan(new(LaneOf(g, 0, 1), 10f), new(LaneOf(g, 4, 3), 50f)));
        Assert.Equal([0, 1, 4, 3], Crossings(g, r));
        Assert.Equal(2, r.Turns);
        // Corners where the lanes' lines meet: (103, -3) then (103, 103), both left turns.
        Assert.Equal(4, r.Count);
        Assert.Equal(Turn.Left, r.TurnAt(1));
        Assert.Equal(new Vector2(103f, -3f), r.Point(1));
        Assert.Equal(new Vector2(103f, 103f), r.Point(2));
        Assert.Equal(93f + 106f + 53f, r.Length, 0.01f);
        Assert.Equal(1, r.NextTurnAfter(0f));
        Assert.Equal(2, r.NextTurnAfter(100f));
        Assert.Equal(-1, r.NextTurnAfter(200f));
    }

    [Fact]
    public void One_way_lanes_are_driven_only_their_way_and_no_route_means_not_found()
    {
        var g = Ladder(middleOneWayDown: true);
        var r = new StreetRoute(g);
        // The middle road only runs down, so going up means the long way round by the right-hand side.
        Assert.True(r.Plan(new(LaneOf(g, 0, 1), 10f), new(LaneOf(g, 4, 3), 50f)));
        Assert.Equal([0, 1, 2, 5, 4, 3], Crossings(g, r));
        // Coming down it is the short way.
        Assert.True(r.Plan(new(LaneOf(g, 3, 4), 10f), new(LaneOf(g, 1, 0), 50f)));
        Assert.Equal([3, 4, 1, 0], Crossings(g, r));
        Assert.Equal(-1, LaneOf(g, 1, 4));

        // A lone one-way road leads nowhere back.
        var lone = new StreetGraph();
        lone.AddRoad(lone.Crossing(Vector2.Zero), lone.Crossing(new Vector2(50f, 0f)), 6f, oneWay: true);
        var dead = new StreetRoute(lone);
        Assert.False(dead.Plan(new(0, 30f), new(0, 10f)));
        Assert.True(dead.Plan(new(0, 10f), new(0, 30f)));
        Assert.Equal(20f, dead.Length, 0.01f);
    }

    // Bottom road: the east-bound lane 0→1 runs at z = −3, the west-bound 1→0 at z = 3.
    [Theory]
    // Stopped 15 m past the point in its lane: straight back to it.
    [InlineData(0, 1, 60f, 0, 1, 45f, 15f)]
    // Facing the wrong way, the point 10 m behind on the other side of the road.
    [InlineData(1, 0, 20f, 0, 1, 90f, 11.66f)]
    // Facing the wrong way, the point across the road just ahead.
    [InlineData(1, 0, 20f, 0, 1, 75f, 7.81f)]
    // Facing the wrong way 10 m short of the crossing, the point 50 m on the other side of it: turn round, drive on.
    [InlineData(1, 0, 10f, 1, 2, 50f, 60.3f)]
    public void A_point_just_behind_on_the_same_road_is_reached_by_turning_round_not_round_the_block(
        int fromA, int fromB, float fromAlong, int toA, int toB, float toAlong, float length)
    {
        var g = Ladder();
        var r = new StreetRoute(g);
        StreetGraph.LanePlace from = new(LaneOf(g, fromA, fromB), fromAlong), to = new(LaneOf(g, toA, toB), toAlong);

        Assert.True(r.Plan(from, to, mayTurnRound: true));
        Assert.True(r.TurnsRound);
        Assert.Equal(2, r.Count);
        Assert.Equal(0, r.Turns);
        Assert.Equal(length, r.Length, 0.05f);
        Assert.Equal(StreetGraph.Flat(g.PointOn(to)), r.Point(1));

        // Driving on only (the autopilot), it is the loop round the block.
        Assert.True(r.Plan(from, to));
        Assert.False(r.TurnsRound);
        Assert.True(r.Length > 300f, $"{r.Length} m");
    }

    [Fact]
    public void Turning_round_is_chosen_only_where_it_is_far_shorter()
    {
        var g = Ladder();
        var r = new StreetRoute(g);
        // 80 m past the point in its own lane is too far to back up; turning round does not reach that lane sooner.
        Assert.True(r.Plan(new(LaneOf(g, 0, 1), 90f), new(LaneOf(g, 0, 1), 10f), mayTurnRound: true));
        Assert.False(r.TurnsRound);
        Assert.Equal([0, 1, 4, 3, 0, 1], Crossings(g, r));
        // Turning round saves only a few metres here: go on round the block.
        Assert.True(r.Plan(new(LaneOf(g, 1, 2), 50f), new(LaneOf(g, 4, 3), 50f), mayTurnRound: true));
        Assert.False(r.TurnsRound);
        Assert.Equal([1, 2, 5, 4, 3], Crossings(g, r));
        // A one-way road has no other lane to turn round into.
        var lone = new StreetGraph();
        lone.AddRoad(lone.Crossing(Vector2.Zero), lone.Crossing(new Vector2(200f, 0f)), 6f, oneWay: true);
        Assert.Equal(-1, lone.ReverseOf(0));
        Assert.False(new StreetRoute(lone).Plan(new(0, 150f), new(0, 10f), mayTurnRound: true));
    }

    [Fact]
    public void Leaving_the_route_plans_it_again_from_where_the_vehicle_is_without_allocating()
    {
        var g = Ladder();
        var f = new RouteFollower(g);
        var target = new StreetGraph.LanePlace(LaneOf(g, 4, 3), 50f);
        Assert.True(f.Update(new Vector3(10f, 0f, -3f), Vector3.UnitX, target));
        Assert.Equal([0, 1, 4, 3], Crossings(g, f.Route));
        var full = f.DistanceLeft;

        // Along the route: progress, no new plan.
        Assert.False(f.Update(new Vector3(60f, 0f, -3f), Vector3.UnitX, target));
        Assert.Equal(full - 50f, f.DistanceLeft, 0.1f);

        // Missed the left turn and drove on east: planned again from the lane it is in.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var replanned = f.Update(new Vector3(150f, 0f, -3f), Vector3.UnitX, target);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(replanned);
        Assert.Equal(1, f.Replans);
        Assert.Equal([1, 2, 5, 4, 3], Crossings(g, f.Route));
        Assert.Equal(0, allocated);
    }
}
