namespace Korvella.Engine.Storage;

/// <summary>
/// Where the app keeps its files, by the XDG base-directory conventions: settings in the config
/// folder, saved data in the data folder, logs in the state folder. One root overrides all three.
/// </summary>
public sealed record AppPaths(string ConfigDir, string DataDir, string StateDir)
{
    public const string AppFolder = "korvella";

    public string PreferencesFile => Path.Combine(ConfigDir, "preferences.json");
    public string LogFile => Path.Combine(StateDir, "korvella.log");

    /// <summary>The standard folders of the current user.</summary>
    public static AppPaths ForUser()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback)
        {
            var value = Environment.GetEnvironmentVariable(variable);
            return Path.Combine(string.IsNullOrWhiteSpace(value) || !Path.IsPathRooted(value)
                ? Path.Combine(home, fallback) : value, AppFolder);
        }

        return new AppPaths(Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_DATA_HOME", ".local/share"),
            Xdg("XDG_STATE_HOME", ".local/state"));
    }

    /// <summary>Everything under one folder (the --data-dir flag, tests).</summary>
    public static AppPaths Under(string root)
    {
        var full = Path.GetFullPath(root);
        return new AppPaths(Path.Combine(full, "config"), Path.Combine(full, "data"), Path.Combine(full, "state"));
    }
}
