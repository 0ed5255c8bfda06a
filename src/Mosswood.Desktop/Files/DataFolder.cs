namespace Mosswood.Desktop;

/// <summary>
/// Where the player's data lives, by the desktop's rules. On Linux and the other Unix desktops that is the XDG
/// base directory rule: $XDG_DATA_HOME/Mosswood when it is an absolute path (empty means unset, a relative path
/// is ignored), else $HOME/.local/share/Mosswood when HOME is an absolute path to a folder that exists. With
/// neither there is no data folder: the game says so and plays on without saving, rather than write somewhere
/// the player would not look. Windows and macOS use the system's folder for application data.
/// </summary>
public static class DataFolder
{
    public const string AppName = "Mosswood";

    /// <summary>The folder, or null with the reason in a sentence's words.</summary>
    public static string? Resolve(string? overrideDir, Func<string, string?> env, Func<string?> systemFolder, out string problem)
    {
        problem = "";
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var pref = systemFolder();
            if (!string.IsNullOrEmpty(pref)) return Path.GetFullPath(pref);
            problem = "the system names no folder for application data";
            return null;
        }
        var base_ = XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), env, out problem);
        return base_ == null ? null : Path.Combine(base_, AppName);
    }

    /// <summary>An XDG base folder: the variable when it holds an absolute path, else the usual place under a
    /// usable home; null with the reason when there is neither.</summary>
    public static string? XdgFolder(string variable, string underHome, Func<string, string?> env, out string problem)
    {
        problem = "";
        var value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Home(env, out var homeProblem);
        if (home != null) return Path.Combine(home, underHome);
        var ignored = string.IsNullOrEmpty(value) ? $"{variable} is not set" : $"{variable} ({value}) is not an absolute path";
        problem = $"{ignored} and {homeProblem}";
        return null;
    }

    /// <summary>Makes the data folder when it is not there; false with the reason in a player's words when it
    /// cannot be (a file where a folder of its path belongs, a folder that cannot be written).</summary>
    public static bool TryMake(string dir, out string problem)
    {
        problem = "";
        if (Directory.Exists(dir)) return true;
        // The deepest part of the path that is there says what is wrong better than the system's message.
        for (var part = dir; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part)) break;
            if (File.Exists(part))
            {
                problem = $"{part} is a file, where a folder for the game's data belongs";
                return false;
            }
        }
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the folder {dir} cannot be made ({e.Message})";
            return false;
        }
    }

    /// <summary>HOME when it is an absolute path to a folder that exists; null with the reason otherwise.</summary>
    public static string? Home(Func<string, string?> env, out string problem)
    {
        problem = "";
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) problem = "HOME is not set";
        else if (!Path.IsPathRooted(home)) problem = $"HOME ({home}) is not an absolute path";
        else if (!Directory.Exists(home)) problem = $"HOME ({home}) is no folder that exists";
        else return home;
        return null;
    }
}
