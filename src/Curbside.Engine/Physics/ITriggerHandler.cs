namespace Curbside.Engine.Physics;

/// <summary>Trigger callbacks, delivered to live components of both objects after each physics step (rules in
/// TriggerTracker). <c>other</c> is the other side's volume; its object, tag and body are reachable from it.</summary>
public interface ITriggerHandler
{
    void TriggerEnter(Volume other);
    void TriggerStay(Volume other);
    void TriggerExit(Volume other);
}
