using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velmo.Bench;

/// <summary>
/// The program's resident memory over a 48-game-hour bot run, headless, in a process of its own
/// (so its own collector settings apply): what it holds once the first game hour is over, and how
/// far it rises from there. A steady game holds flat; a rise that keeps on is a leak.
/// </summary>
public sealed partial class MemoryBench : IBenchmark
{
    private const double Hours = 48;

    public string Name => "memory";

    public IEnumerable<BenchRow> Run()
    {
        // Resident memory is read from /proc.
        if (!OperatingSystem.IsLinux()) yield break;
        var dir = Directory.CreateTempSubdirectory("velmo-memory-").FullName;
        var (afterFirstHour, most) = (0.0, 0.0);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "velmo-road.dll"), "--headless", "--bot", "--hours", $"{Hours}", "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var log = Path.Combine(dir, "velmo.log");
            while (!p.WaitForExit(100))
            {
                var rss = ResidentMegabytes(p.Id);
                if (rss <= 0) continue;
                if (afterFirstHour == 0 && GameMinute(log) >= 60) afterFirstHour = rss;
                if (afterFirstHour > 0) most = Math.Max(most, rss);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        yield return new BenchRow("memory", $"bot run: resident after its first game hour", afterFirstHour, "MB");
        yield return new BenchRow("memory", $"bot run: most resident over {Hours} game hours, above the first hour's", most - afterFirstHour, "MB") { Limit = 5 };
    }

    private static double ResidentMegabytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
            // The run has just ended.
        }
        return 0;
    }

    // The bot says its game minute in the log every minute of play.
    private static int GameMinute(string log)
    {
        try
        {
            using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            s.Seek(Math.Max(0, s.Length - 4096), SeekOrigin.Begin);
            var tail = new StreamReader(s).ReadToEnd();
            var found = BotMinute().Matches(tail);
            return found.Count > 0 ? int.Parse(found[^1].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    [GeneratedRegex(@"Bot: minute (\d+)")]
    private static partial Regex BotMinute();
}
