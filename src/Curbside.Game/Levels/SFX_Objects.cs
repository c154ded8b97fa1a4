using Curbside.Engine;
using Curbside.Engine.Audio;

namespace Curbside.Game.Levels;

/// <summary>The level scene's sounds: music loops, the result cues and the last-seconds warning.</summary>
public sealed class SFX_Objects
{
    public SceneObject[] BGMusicLoops = [];
    public SoundClip? LevelCompleteSFX;
    public SoundClip? LevelFailedSFX;
    public SceneObject? CountDown;
}
