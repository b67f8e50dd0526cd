namespace Velmo.Engine;

/// <summary>The application's per-user writable folder.</summary>
public static class PersistentData
{
    public const string AppFolder = "velmo-road";

    /// <summary>$XDG_DATA_HOME/velmo-road, else ~/.local/share/velmo-road (elsewhere the platform's local application data).</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Relative XDG paths are invalid by that standard and are ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
