namespace Curbside.Engine.Animation;

// An earlier spelling of KeyframeClip, kept only so callers written against it still build.
// To be deleted once no caller uses it.
public sealed class AnimationClip(string name, bool loop = false) : KeyframeClip(name, loop);
