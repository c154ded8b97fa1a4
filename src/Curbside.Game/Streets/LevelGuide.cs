using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Levels;

namespace Curbside.Game.Streets;

/// <summary>
/// Guides the level's active player to the objective shown, along the streets, as the ride's guide does: one
/// <see cref="RouteFollower"/> from the player to the objective's finish point feeds the player's guide arrow (on
/// from the start, aimed at the route a little ahead), the corner map's line and the metres on the objective line.
/// The player's vehicle and the objective are read from the controller each frame, so a player switch or the next
/// objective is followed at once.
/// </summary>
public sealed class LevelGuide : Component, IFrameStep
{
    /// <summary>The driving input hides the truck's arrow just after the start; the guide shows it after that.</summary>
    public const float ShowAfterSeconds = 0.1f;

    public GameController Controller = null!;
    public StreetGraph Streets = null!;
    public RouteFollower Follower = null!;
    public MiniMap Map = null!;
    /// <summary>The metres left, on the objective's line.</summary>
    public Label? Distance;

    private SceneObject? _player;
    private GuideArrow? _arrow;
    private SceneObject? _goal;
    private StreetGraph.LanePlace _goalPlace;
    private bool _ready;
    private TextCache _metres;

    /// <summary>The finish point the route leads to, or null.</summary>
    public SceneObject? Goal => _goal;

    protected override void OnStarted() => StartRoutine(Ready());

    private System.Collections.IEnumerator Ready()
    {
        yield return Wait.Seconds(ShowAfterSeconds);
        _ready = true;
        _goal = null; // shows the arrow for the objective already armed
    }

    public void FrameStep()
    {
        var player = Controller.PlayerMain is { IsDestroyed: false } p && p.IsOn ? p : null;
        if (player != _player)
        {
            _player = player;
            Map.SetTarget(player);
            _arrow?.Object.SetOn(false);
            _arrow = player?.GetInChildren<GuideArrow>();
            _goal = null;
        }
        var goal = CurrentGoal();
        if (goal != _goal && _ready)
        {
            _goal = goal;
            if (goal is not null) _goalPlace = Streets.Nearest(goal.Position, null);
            if (_arrow is not null)
            {
                // Each new objective brings the arrow up; the guide key still hides it.
                _arrow.Target = goal;
                _arrow.Object.SetOn(goal is not null);
            }
        }
        if (_arrow is not null) _arrow.AimPoint = null;
        if (player is null || _goal is null || !_goal.IsOnInTree)
        {
            Follower.Clear();
            ShowMetres(-1);
            return;
        }
        Follower.Update(player.Position, player.Forward, _goalPlace, Clock.ScaledFrameSeconds);
        var route = Follower.Route;
        if (!route.Found)
        {
            ShowMetres(-1);
            return;
        }
        if (_arrow is not null)
        {
            var ahead = route.PointAlong(Follower.Progress + RideGuide.AimAhead);
            _arrow.AimPoint = new Vector3(ahead.X, _arrow.Object.Position.Y, ahead.Y);
        }
        ShowMetres((long)MathF.Round(Follower.DistanceLeft / 10f) * 10);
    }

    /// <summary>The finish point of the objective whose instruction is shown, while it is out.</summary>
    private SceneObject? CurrentGoal()
    {
        var c = Controller;
        if (c.currentLevel < 1 || c.currentLevel > c.Levels.Length) return null;
        var objectives = c.Levels[c.currentLevel - 1].Objectives;
        var k = c.FinishCount - 1;
        if (k < 0 || k >= objectives.Length) return null;
        return objectives[k].FinishPoint is { IsOnInTree: true } point ? point : null;
    }

    private void ShowMetres(long metres)
    {
        if (Distance is null || !_metres.Changed(metres)) return;
        Distance.Object.SetOn(metres >= 0);
        if (metres >= 0) Distance.Text = string.Create(CultureInfo.InvariantCulture, $"{metres} m");
    }
}
