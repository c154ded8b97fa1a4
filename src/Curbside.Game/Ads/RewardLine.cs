using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>
/// The rewarded video's status where the watch-video offers are: <see cref="ShowReward"/> writes one panel's status
/// label, and every other panel that offers a video shows the same words.
/// </summary>
public sealed class RewardLine : Component, IFrameStep
{
    public Label Result = null!;
    public Label[] Copies = [];

    public void FrameStep()
    {
        foreach (var copy in Copies)
            if (!ReferenceEquals(copy.Text, Result.Text)) copy.Text = Result.Text;
    }
}
