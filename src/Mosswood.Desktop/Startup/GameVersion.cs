using System.Reflection;

namespace Mosswood.Desktop;

/// <summary>The game's one version (Directory.Build.props), as the settings window, --version and SDL show it.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(Mosswood.Game.GameFacade).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
