using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The hint button of the game screen: the way to the hint screen goes through the rewarded advert.</summary>
public sealed class HintbuttonManager : Component
{
    public void Onclick_hintbutton()
    {
        AudioManager.instance?.StopSE();
        // An advert watched for an empty hint screen is time lost: say so before any advert starts.
        if (Global.instance is { } g && !HintManager.AnyHint(g))
        {
            Say(Lines.NoHint);
            return;
        }
        // Whether a video is loaded is the advertising client's business; without one no hint screen follows.
        AdMobManager.instance?.rewardBasedVideo?.Show();
    }
}
