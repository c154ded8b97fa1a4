namespace Curbside.Engine;

// Opt-in timings: a component gets a call only for the interfaces it implements.

/// <summary>Called once per game frame (after physics).</summary>
public interface IFrameStep
{
    void FrameStep();
}

/// <summary>Called once per fixed physics step, before the world is stepped.</summary>
public interface IPhysicsStep
{
    void PhysicsStep();
}

/// <summary>Called once per frame after routines, for cameras and anything that follows what moved.</summary>
public interface ILateStep
{
    void LateStep();
}
