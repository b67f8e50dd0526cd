namespace Velmo.Engine;

/// <summary>An application's per-user writable folder; the application names its own folder.</summary>
public static class PersistentData
{
    /// <summary>$XDG_DATA_HOME/<paramref name="appFolder"/>, else ~/.local/share/<paramref name="appFolder"/> (elsewhere the platform's local application data).</summary>
    public static string DefaultFolder(string appFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Relative XDG paths are invalid by that standard and are ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appFolder);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appFolder);
    }
}
