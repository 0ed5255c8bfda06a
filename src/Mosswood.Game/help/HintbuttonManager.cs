using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The hint button of the game screen: the way to the hint screen goes through the rewarded advert.</summary>
public sealed class HintbuttonManager : Component
{
    public void Onclick_hintbutton()
    {
        AudioManager.instance?.StopSE();
        // Whether a video is loaded is the advertising client's business; without one no hint screen follows.
        AdMobManager.instance?.rewardBasedVideo?.Show();
    }
}
