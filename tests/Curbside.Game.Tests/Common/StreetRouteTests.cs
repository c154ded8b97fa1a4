using System.Numerics;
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

    // A driver heading east: its own lane is 3 m to the south of the bottom road's centre line, the other 3 m north.
    [Theory]
    [InlineData(-3f, 1f, true)]
    [InlineData(0f, 1f, true)]
    // Drifted half a metre, and two metres, over the centre line: still its own lane, not the way back.
    [InlineData(0.5f, 1f, true)]
    [InlineData(2f, 1f, true)]
    // Heading west, the mirror.
    [InlineData(3f, -1f, false)]
    [InlineData(-0.5f, -1f, false)]
    public void A_driver_keeps_the_lane_it_drives_in_even_over_the_centre_line(float z, float headingX, bool eastBound)
    {
        var g = Ladder();
        var place = g.Nearest(new Vector3(50f, 0f, z), new Vector3(headingX, 0f, 0f));
        Assert.Equal(eastBound ? LaneOf(g, 0, 1) : LaneOf(g, 1, 0), place.Lane);
    }

    // Three rows of three crossings, 100 m apart: the middle one, 4, has a road out of it in each direction.
    //   6 7 8
    //   3 4 5      (z up, north; x to the right, east)
    //   0 1 2
    private static StreetGraph Grid(float spacingX = 100f, float spacingZ = 100f, bool oneWay = false)
    {
        var g = new StreetGraph();
        var c = new int[9];
        for (var i = 0; i < 9; i++) c[i] = g.Crossing(new Vector2(i % 3 * spacingX, i / 3 * spacingZ));
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 2; col++)
                g.AddRoad(c[row * 3 + col], c[row * 3 + col + 1], 12f);
        for (var col = 0; col < 3; col++)
            for (var row = 0; row < 2; row++)
                // One road of the middle column runs only south, when asked: routes must go round it.
                if (oneWay && col == 1 && row == 1) g.AddRoad(c[7], c[4], 12f, oneWay: true);
                else g.AddRoad(c[row * 3 + col], c[(row + 1) * 3 + col], 12f);
        return g;
    }

    // Into the middle crossing from each side, then left or right out of it.
    [Theory]
    [InlineData("north", 1, 5, Turn.Right)]
    [InlineData("north", 1, 3, Turn.Left)]
    [InlineData("east", 3, 1, Turn.Right)]
    [InlineData("east", 3, 7, Turn.Left)]
    [InlineData("south", 7, 3, Turn.Right)]
    [InlineData("south", 7, 5, Turn.Left)]
    [InlineData("west", 5, 7, Turn.Right)]
    [InlineData("west", 5, 1, Turn.Left)]
    public void A_turn_is_called_by_the_side_it_goes_to_out_of_every_heading(string heading, int from, int to, Turn expected)
    {
        var g = Grid();
        var r = new StreetRoute(g);
        Assert.True(r.Plan(new(LaneOf(g, from, 4), 50f), new(LaneOf(g, 4, to), 50f)), heading);
        Assert.Equal(1, r.Turns);
        Assert.Equal(expected, r.TurnAt(1));
        // The same side in the picture: the end lies to the driver's right (as the lanes define it) of the corner.
        var along = Vector2.Normalize(r.Point(1) - r.Point(0));
        var side = Vector2.Dot(r.Point(2) - r.Point(1), StreetGraph.RightOf(along));
        Assert.True(expected == Turn.Right ? side > 0f : side < 0f, $"{heading}: the end is on the other side ({side:0.0})");
    }

    /// <summary>
    /// The cheapest way by the route's own rules, worked out the slow way (every lane relaxed as often as there are
    /// lanes): to the end of each lane, a turn costing <see cref="StreetRoute.TurnCost"/>; turned round, the other
    /// lane from beside the start; or straight back to a target just behind on the same road.
    /// </summary>
    private static float BruteForceCost(StreetGraph g, StreetGraph.LanePlace from, StreetGraph.LanePlace to, bool mayTurnRound)
    {
        var lanes = g.Lanes;
        var best = Enumerable.Repeat(float.MaxValue, lanes.Count).ToArray();
        best[from.Lane] = lanes[from.Lane].Length - from.Along;
        var reverse = g.ReverseOf(from.Lane);
        if (mayTurnRound && reverse >= 0) best[reverse] = StreetRoute.TurnRoundCost + from.Along;
        for (var pass = 0; pass < lanes.Count; pass++)
            for (var l = 0; l < lanes.Count; l++)
                foreach (var j in g.NextLanes(l))
                    if (best[l] < float.MaxValue)
                        best[j] = MathF.Min(best[j], best[l] + Bend(g, l, j) + lanes[j].Length);
        var cost = from.Lane == to.Lane && to.Along >= from.Along ? to.Along - from.Along : float.MaxValue;
        for (var l = 0; l < lanes.Count; l++)
            if (best[l] < float.MaxValue && g.NextLanes(l).Contains(to.Lane))
                cost = MathF.Min(cost, best[l] + Bend(g, l, to.Lane) + to.Along);
        if (mayTurnRound && StraightBack(g, from, to) is { } back) cost = MathF.Min(cost, StreetRoute.TurnRoundCost + back);
        // A target on the far kerb, reached along the lane beside it and across the road.
        var across = mayTurnRound ? g.ReverseOf(to.Lane) : -1;
        if (across < 0) return cost;
        var beside = lanes[across].Length - to.Along;
        if (across == from.Lane && beside >= from.Along) cost = MathF.Min(cost, beside - from.Along + StreetRoute.CrossCost);
        for (var l = 0; l < lanes.Count; l++)
            if (best[l] < float.MaxValue && g.NextLanes(l).Contains(across))
                cost = MathF.Min(cost, best[l] + Bend(g, l, across) + beside + StreetRoute.CrossCost);
        return cost;
    }

    /// <summary>Metres back to a target behind the start on its road: in its own lane up to
    /// <see cref="StreetRoute.ReachBack"/> behind, in the other lane anywhere behind or beside it.</summary>
    private static float? StraightBack(StreetGraph g, StreetGraph.LanePlace from, StreetGraph.LanePlace to)
    {
        if (to.Lane == from.Lane)
        {
            var behind = from.Along - to.Along;
            return behind > 0f && behind <= StreetRoute.ReachBack ? behind : null;
        }
        if (to.Lane != g.ReverseOf(from.Lane)) return null;
        // Measured from the other lane's start, the place beside the start is its length less the start's way along.
        var past = to.Along - (g.Lanes[to.Lane].Length - from.Along);
        return past >= -StreetRoute.ReachAcross ? MathF.Max(0f, past) : null;
    }

    private static float Bend(StreetGraph g, int a, int b) =>
        StreetRoute.TurnBetween(g.Lanes[a].Direction, g.Lanes[b].Direction) == Turn.Straight ? 0f : StreetRoute.TurnCost;

    /// <summary>What the planned route costs by the same rules, from the lanes it says it takes; and that they join.</summary>
    private static float CostOf(StreetGraph g, StreetRoute r, StreetGraph.LanePlace from, StreetGraph.LanePlace to)
    {
        var last = r.CrossesAtEnd ? g.ReverseOf(to.Lane) : to.Lane;
        Assert.Equal(last, r.LaneAt(r.LaneCount - 1));
        // How far along the last lane the route ends, and what ending there costs.
        var end = r.CrossesAtEnd ? g.Lanes[last].Length - to.Along + StreetRoute.CrossCost : to.Along;
        if (r.TurnsRound && r.LaneCount == 1 && !r.CrossesAtEnd)
            return StreetRoute.TurnRoundCost + (StraightBack(g, from, to) ?? throw new Xunit.Sdk.XunitException("a straight-back route to a target not behind"));
        var first = r.LaneAt(0);
        Assert.Equal(r.TurnsRound ? g.ReverseOf(from.Lane) : from.Lane, first);
        if (r.LaneCount == 1) return end - from.Along;
        var cost = r.TurnsRound ? StreetRoute.TurnRoundCost + from.Along : g.Lanes[first].Length - from.Along;
        for (var i = 1; i < r.LaneCount; i++)
        {
            Assert.Contains(r.LaneAt(i), g.NextLanes(r.LaneAt(i - 1)));
            cost += Bend(g, r.LaneAt(i - 1), r.LaneAt(i)) + (i == r.LaneCount - 1 ? end : g.Lanes[r.LaneAt(i)].Length);
        }
        return cost;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_route_on_a_small_grid_costs_what_the_slow_search_finds(bool mayTurnRound)
    {
        // Uneven blocks and a one-way road, so that few ways tie.
        var g = Grid(spacingX: 100f, spacingZ: 70f, oneWay: true);
        var r = new StreetRoute(g);
        var places = new List<StreetGraph.LanePlace>();
        for (var l = 0; l < g.Lanes.Count; l++)
            foreach (var along in new[] { 4f, 0.45f * g.Lanes[l].Length, g.Lanes[l].Length - 4f })
                places.Add(new(l, along));
        var checkedRoutes = 0;
        foreach (var from in places)
            foreach (var to in places)
            {
                var expected = BruteForceCost(g, from, to, mayTurnRound);
                var found = r.Plan(from, to, mayTurnRound);
                var what = $"lane {from.Lane} at {from.Along:0} to lane {to.Lane} at {to.Along:0}";
                Assert.True(found == expected < float.MaxValue, $"{what}: found {found}, the slow search {expected}");
                if (!found) continue;
                if (!mayTurnRound) Assert.False(r.TurnsRound || r.CrossesAtEnd, what);
                // The line ends at the target whichever way it gets there.
                Assert.Equal(StreetGraph.Flat(g.PointOn(to)), r.Point(r.Count - 1));
                Assert.True(MathF.Abs(CostOf(g, r, from, to) - expected) < 0.01f, $"{what}: costs {CostOf(g, r, from, to):0.0}, the slow search {expected:0.0}");
                checkedRoutes++;
            }
        Assert.True(checkedRoutes > 1000);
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

    // A point on the far kerb: on along the lane beside it, and across.
    [Theory]
    // Facing the wrong way, the point across the road just ahead.
    [InlineData(1, 0, 20f, 0, 1, 75f, 1, 11f)]
    // Driving east, the point on the other side of the same road 70 m ahead.
    [InlineData(0, 1, 10f, 1, 0, 20f, 1, 76f)]
    // On the far kerb of the road beyond the crossing ahead.
    [InlineData(0, 1, 10f, 2, 1, 50f, 2, 146f)]
    public void A_point_on_the_far_kerb_ahead_is_reached_by_crossing_the_road_not_round_the_block(
        int fromA, int fromB, float fromAlong, int toA, int toB, float toAlong, int lanes, float length)
    {
        var g = Ladder();
        var r = new StreetRoute(g);
        StreetGraph.LanePlace from = new(LaneOf(g, fromA, fromB), fromAlong), to = new(LaneOf(g, toA, toB), toAlong);

        Assert.True(r.Plan(from, to, mayTurnRound: true));
        Assert.True(r.CrossesAtEnd);
        Assert.False(r.TurnsRound);
        Assert.Equal(lanes, r.LaneCount);
        Assert.Equal(0, r.Turns);
        Assert.Equal(length, r.Length, 0.05f);
        // The last leg goes over the road, from the lane beside the point to the point.
        Assert.Equal(6f, Vector2.Distance(r.Point(r.Count - 2), r.Point(r.Count - 1)), 0.01f);
        Assert.Equal(StreetGraph.Flat(g.PointOn(to)), r.Point(r.Count - 1));

        // Driving on only (the autopilot), it is the loop round the block.
        Assert.True(r.Plan(from, to));
        Assert.False(r.CrossesAtEnd);
        Assert.True(r.Length > 250f, $"{r.Length} m");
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
        Assert.False(f.HasTarget);
        var target = new StreetGraph.LanePlace(LaneOf(g, 4, 3), 50f);
        Assert.True(f.Update(new Vector3(10f, 0f, -3f), Vector3.UnitX, target));
        Assert.True(f.HasTarget);
        Assert.Equal([0, 1, 4, 3], Crossings(g, f.Route));
        var full = f.DistanceLeft;

        // Along the route: progress, no new plan.
        Assert.False(f.Update(new Vector3(60f, 0f, -3f), Vector3.UnitX, target));
        Assert.Equal(full - 50f, f.DistanceLeft, 0.1f);

        // A swerve 16 m off the line for a moment (frames of 1/60 s) is not leaving the route; staying off is.
        for (var frame = 0; frame < 25; frame++) Assert.False(f.Update(new Vector3(62f, 0f, 13f), Vector3.UnitX, target, 1f / 60f));
        Assert.False(f.Update(new Vector3(64f, 0f, -3f), Vector3.UnitX, target, 1f / 60f));
        Assert.Equal(0, f.Replans);

        // Missed the left turn and drove on east: planned again from the lane it is in.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var replanned = f.Update(new Vector3(150f, 0f, -3f), Vector3.UnitX, target);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(replanned);
        Assert.Equal(1, f.Replans);
        Assert.Equal([1, 2, 5, 4, 3], Crossings(g, f.Route));
        Assert.Equal(0, allocated);

        // The ride is over: no target, so the maps draw no route and no distance.
        f.Clear();
        Assert.False(f.HasTarget);
        Assert.Equal(0f, f.Progress);
    }
}
