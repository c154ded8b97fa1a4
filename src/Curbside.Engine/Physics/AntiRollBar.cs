namespace Curbside.Engine.Physics;

/// <summary>
/// Ties the suspensions of two wheels of one axle: the more compressed side pushes up harder and the other side
/// less, by <see cref="Stiffness"/> × the difference in compression. Less body roll, more load moved to the
/// outer wheel; stiffer at the front makes a car understeer rather than spin.
/// </summary>
public sealed class AntiRollBar : Component
{
    public PhysicsWheel? Left { get; set; }
    public PhysicsWheel? Right { get; set; }

    /// <summary>Newtons per metre of compression difference.</summary>
    public float Stiffness { get; set; } = 8000f;

    internal void ShareLoad()
    {
        if (Left is not { } l || Right is not { } r || l.Body is null || l.Body != r.Body) return;
        var force = (l.Compression - r.Compression) * Stiffness;
        if (l.IsGrounded) l.AntiRollForce += force;
        if (r.IsGrounded) r.AntiRollForce -= force;
    }

    protected override void OnActivated() => Scene.Physics.AddAntiRollBar(this);
    protected override void OnDeactivated() => Scene.Physics.RemoveAntiRollBar(this);
}
