using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The ending screen: the link to the game's store page, the way back to the title and the way out of the game.</summary>
public sealed class EndManager : Component
{
    public string url = "";

    public override void Awake() => url = Engine.GetSetting("store.page_url");

    public void Onclick_link()
    {
        // Only a web address leaves the game, and only through the platform, never a shell.
        if (!UrlPolicy.IsWebAddress(url))
        {
            LogError($"The store page '{url}' (store.page_url in content/settings.yaml) is not an http or https address; not opened.");
            return;
        }
        if (!Engine.Services.Platform.OpenUrl(url)) LogError($"The store page '{url}' could not be opened.");
    }

    /// <summary>Back to the title screen, where the saved game (at the exit door, key in hand) can be continued.</summary>
    public void Backtotitlebutton() => LoadScreen("Title");

    public void Quitbutton() => Engine.Services.Platform.Quit();
}
