using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Ads;

/// <summary>Tells the player the outcome of the last rewarded video, which the ad manager leaves under "reward".</summary>
public sealed class ShowReward : Component, IFrameStep
{
    public Label Result = null!;

    protected override void OnStarted() => Result.Text = "Loaded";

    public void FrameStep()
    {
        var reward = Store.ReadInt(StoreKeys.Reward);
        if (reward == 1) Result.Text = "Congratulation you got your reward";
        else if (reward == 2) Result.Text = "Sorry! Video failed to load";
        else return;
        Store.WriteInt(StoreKeys.Reward, 0);
    }
}
