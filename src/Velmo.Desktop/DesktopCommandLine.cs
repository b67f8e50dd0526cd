using System.CommandLine;

namespace Velmo.Desktop;

/// <summary>The program's options; parsing, --help and --version come from System.CommandLine.</summary>
public static class DesktopCommandLine
{
    public static int Run(string[] args)
    {
        var dataDir = new Option<DirectoryInfo?>("--data-dir")
        {
            Description = "Folder for the save, the log and analytics (default: $XDG_DATA_HOME/velmo-road or ~/.local/share/velmo-road)",
        };
        var headless = new Option<bool>("--headless") { Description = "Run the game without a window" };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
        var seconds = new Option<double?>("--seconds") { Description = "Quit after this many seconds of game time" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 12345 };

        var root = new RootCommand("Velmo Road: cars drive laps, earn coins at finish lines, and merge into faster cars.")
        {
            dataDir, headless, frames, seconds, seed,
        };
        root.SetAction(parse =>
        {
            var options = new HostOptions
            {
                DataDir = parse.GetValue(dataDir)?.FullName,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seconds = parse.GetValue(seconds),
                Seed = parse.GetValue(seed),
            };
            return GameHost.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
