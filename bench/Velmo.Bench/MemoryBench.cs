using System.Reflection;
using Velmo.Engine;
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

/// <summary>
/// Where a car's heap goes, by type: N cars added to a level in play, every object reachable from
/// them walked once (the car's own objects, components and transforms, and what they hold; not the
/// level, the engine or another car), and the heap's growth beside it, so the rest (the engine's
/// lists and arrays, grown for the cars) reads as the difference.
/// </summary>
public sealed class HeapByTypeBench : IBenchmark
{
    private const int Cars = 2000;
    private const double ShownFromBytes = 4;

    public string Name => "heap-by-type";

    public IEnumerable<BenchRow> Run()
    {
        using var level = RoadLevel.Start(10);
        level.Runner.RunFor(0.5);
        var had = level.Cars;
        // Walked before the heap is read, so the walk's own tables stand in both readings.
        var engineBefore = new HeapTally(everything: true);
        engineBefore.Add(level.Engine);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        level.AddCars(Cars);
        // The cars' first frames and the spawn pops run their course, as in the heap-per-car row.
        level.Runner.RunFor(0.5);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        var tally = new HeapTally();
        foreach (var car in level.Spawner.m_CarList.Skip(had)) tally.Add(car.SceneObject);
        var engineAfter = new HeapTally(everything: true);
        engineAfter.Add(level.Engine);
        var walked = tally.ByType.Values.Sum(v => v.Bytes) / (double)Cars;
        var grown = (after - before) / (double)Cars;
        yield return new BenchRow("heap-by-type", $"heap grown, per car (adding {Cars} cars)", grown, "B");
        yield return new BenchRow("heap-by-type", "reachable from the cars, per car", walked, "B");
        yield return new BenchRow("heap-by-type", "the rest (the engine's lists grown for the cars)", grown - walked, "B");
        foreach (var (type, (bytes, count)) in tally.ByType.OrderByDescending(kv => kv.Value.Bytes))
        {
            var perCar = bytes / (double)Cars;
            if (perCar < ShownFromBytes) break;
            yield return new BenchRow("heap-by-type", $"{HeapTally.Describe(type)} ({count / (double)Cars:F2} a car)", perCar, "B");
        }
        // The rest by type: all the engine holds, after less before, less what the cars hold.
        foreach (var (type, (bytes, _)) in engineAfter.ByType.OrderByDescending(kv => kv.Value.Bytes))
        {
            engineBefore.ByType.TryGetValue(type, out var b);
            tally.ByType.TryGetValue(type, out var c);
            var perCar = (bytes - b.Bytes - c.Bytes) / (double)Cars;
            if (Math.Abs(perCar) >= ShownFromBytes) yield return new BenchRow("heap-by-type", $"rest: {HeapTally.Describe(type)}", perCar, "B");
        }
    }
}

/// <summary>Objects reachable from cars, walked by reflection, each counted once by its type at its size on the heap.</summary>
internal sealed class HeapTally(bool everything = false)
{
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, FieldInfo[]> _fields = [];
    private readonly Dictionary<Type, bool> _holdsReferences = [];
    private readonly Stack<object> _stack = new();
    private Transform? _root;

    public Dictionary<Type, (long Bytes, long Count)> ByType { get; } = [];

    /// <summary>Walks what <paramref name="from"/> holds: a car's own objects, or with everything, all it reaches.</summary>
    public void Add(object from)
    {
        _root = (from as SceneObject)?.Transform.Root;
        _stack.Push(from);
        while (_stack.TryPop(out var o))
        {
            if (!_seen.Add(o)) continue;
            ByType.TryGetValue(o.GetType(), out var t);
            ByType[o.GetType()] = (t.Bytes + SizeOf(o), t.Count + 1);
            Visit(o, o.GetType());
        }
    }

    // Another car's objects, the level's and the engine's are not this car's.
    private bool Outside(object o) => o switch
    {
        Type or MemberInfo => true,
        _ when everything => false,
        VelmoEngine or Scene or ObjectTemplate or DataAsset => true,
        SceneObject s => s.Transform.Root != _root,
        Transform t => t.Root != _root,
        Component c => Owner(c) is not { } s || s.Transform.Root != _root,
        _ => false,
    };

    private static SceneObject? Owner(Component c)
    {
        try { return c.SceneObject; }
        catch (InvalidOperationException) { return null; }
    }

    private void Visit(object o, Type type)
    {
        if (o is string) return;
        if (o is Array a)
        {
            var element = type.GetElementType()!;
            if (!HoldsReferences(element)) return;
            foreach (var item in a)
                if (item is not null) Reach(item, element);
            return;
        }
        foreach (var f in Fields(type))
            if (f.GetValue(o) is { } value) Reach(value, f.FieldType);
    }

    private void Reach(object value, Type declared)
    {
        if (declared.IsValueType) Visit(value, declared); // a struct's own fields, inside its holder
        else if (!Outside(value)) _stack.Push(value);
    }

    private FieldInfo[] Fields(Type type)
    {
        if (_fields.TryGetValue(type, out var f)) return f;
        var all = new List<FieldInfo>();
        for (var t = type; t is not null; t = t.BaseType)
            all.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(x => !x.FieldType.IsPointer && !x.FieldType.IsByRef && HoldsReferences(x.FieldType)));
        return _fields[type] = [.. all];
    }

    private bool HoldsReferences(Type type)
    {
        if (!type.IsValueType) return true;
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return false;
        if (_holdsReferences.TryGetValue(type, out var h)) return h;
        _holdsReferences[type] = false; // a struct cannot hold itself
        h = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(x => HoldsReferences(x.FieldType));
        return _holdsReferences[type] = h;
    }

    // The runtime's own figure: the base size in the type's method table, plus the elements of an array or string.
    private static unsafe long SizeOf(object o)
    {
        var table = (uint*)o.GetType().TypeHandle.Value;
        long size = table[1];
        if ((table[0] & 0x80000000u) != 0)
            size += (table[0] & 0xFFFFu) * (o is Array a ? a.LongLength : o is string s ? s.Length : 0);
        return (size + 7) & ~7L;
    }

    public static string Describe(Type t)
    {
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (t.IsGenericParameter) return t.Name;
        var name = t.IsNested ? Plain(t.DeclaringType!.Name) + "+" + t.Name : t.Name;
        if (!t.IsGenericType) return name;
        return Plain(name) + "<" + string.Join(",", t.GetGenericArguments().Select(Describe)) + ">";
    }

    private static string Plain(string name)
    {
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick >= 0 ? name[..tick] : name;
    }
}

/// <summary>
/// The frame in which the fleet's first ad boost starts (every car makes its boost puffs then) against
/// the frame of a later boost, at 20,000 cars: what making the puffs late costs in one hitch.
/// </summary>
public sealed class FirstBoostBench : IBenchmark
{
    private const int Cars = 20000;

    public string Name => "first-boost";

    public IEnumerable<BenchRow> Run()
    {
        using var level = RoadLevel.Start(Cars);
        Measure.WarmUp(level.Step, 0.5);
        var plain = Measure.MedianNs(level.Step, 7, 3) / 1e6;
        var first = BoostFrame(level);
        var later = BoostFrame(level);
        yield return new BenchRow("first-boost", $"{Cars} cars: frame of the first ad boost vs of a later one", first, "ms") { Baseline = later };
        yield return new BenchRow("first-boost", $"{Cars} cars: frame of a later ad boost vs a plain frame", later, "ms") { Baseline = plain };
    }

    private static double BoostFrame(RoadLevel level)
    {
        var spawner = level.Spawner;
        GC.Collect();
        var start = Stopwatch.GetTimestamp();
        spawner.AdSpeedBoost();
        level.Step();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        level.Runner.RunFor(1.0);
        spawner.m_isAdBoostActive = false;
        level.Runner.RunFor(1.0);
        return ms;
    }
}
