/*
 * Fills a scene with a thousand spinning objects, so that the engine's handling of components and
 * routines can be timed under load. Build gives each object one Spinner, whose FrameStep turns it
 * while a routine started in OnStarted is resumed beside it. The timing itself is not done here.
 */
using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.Scenes.Dev;

/// <summary>1,000 objects, each with a per-frame component and a running routine: measures the engine's own cost.</summary>
public static class EngineBench
{
    public const string Name = "EngineBench";
    public const int ObjectCount = 1000;

    public static void Build(Scene scene)
    {
        for (var i = 0; i < ObjectCount; i++)
        {
            var obj = scene.CreateObject($"Spinner{i}");
            // Lays the objects out 40 to a row: i = 85 lands at x = 5, z = 2.
            obj.Position = new System.Numerics.Vector3(i % 40, 0, i / 40);
            obj.Add(new Spinner { Speed = 30f + i % 7 });
        }
    }

    private sealed class Spinner : Component, IFrameStep
    {
        public float Speed;
        private float _angle;
        private int _ticks;

        protected override void OnStarted() => StartRoutine(Tick());

        public void FrameStep()
        {
            _angle = Euler.Wrap360(_angle + Speed * Clock.ScaledFrameSeconds);
            Object.LocalRotation = Euler.FromDegrees(0f, _angle, 0f);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }
    }
}
