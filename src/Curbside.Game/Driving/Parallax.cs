using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>Scrolls its picture's texture sideways at a steady rate: a moving background.</summary>
public sealed class Parallax : Component, IFrameStep
{
    public float speed = 0.5f;
    public float start;
    public Vector2 offset;

    private Picture? _picture;

    protected override void OnStarted() => _picture = Object.Get<Picture>();

    public void FrameStep()
    {
        offset.X = start + (float)Clock.SceneTime * speed;
        offset.Y = 0f;
        if (_picture is not null) _picture.TextureOffset = offset;
    }
}
