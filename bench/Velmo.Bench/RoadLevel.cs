using Velmo.Content;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Bench;

/// <summary>
/// The game's first level in play, headless, with N cars spread round the loop: the finish lines
/// pay, labels rise, the HUD counts. Cars are made from the game's own templates but outside the
/// add-car button (which saves the fleet on each press, far too slow for thousands).
/// </summary>
public sealed class RoadLevel : IDisposable
{
    private readonly string _dir;
    private readonly QuietLog _quiet = new();
    private readonly List<SceneObject> _added = [];

    /// <summary>The program's own session (what the host hands its frames to), booted with auto-tap.</summary>
    public GameSession Session { get; }
    public VelmoEngine Engine { get; }
    public HeadlessRunner Runner { get; }
    public SpawnerManager Spawner { get; }
    public Spline Loop { get; }
    public int Cars => Spawner.m_CarList.Count;

    private RoadLevel(string dir)
    {
        _dir = dir;
        Session = GameSession.Boot(new EngineOptions { PersistentDataPath = dir }, new SessionOptions { AutoTap = true });
        Engine = Session.Engine;
        Runner = new HeadlessRunner(Engine);
        if (!Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.Playing, 2000))
            throw new InvalidOperationException("The level never reached play.");
        Runner.RunFor(1.0);
        Spawner = LevelManager.Instance!.m_SpawnerManager!;
        Loop = Spawner.m_StartSpline!;
        EngineLog.AddSink(_quiet);
    }

    /// <summary>A level in play with <paramref name="cars"/> cars of levels 1 to 3, evenly spread round the loop.</summary>
    public static RoadLevel Start(int cars)
    {
        var level = new RoadLevel(Directory.CreateTempSubdirectory("velmo-road-").FullName);
        level.AddCars(cars - level.Cars);
        level.Runner.RunFor(2.0);
        return level;
    }

    /// <summary>Adds <paramref name="count"/> cars; with <paramref name="spread"/> every car is spread evenly round the loop again.</summary>
    public void AddCars(int count, bool spread = true)
    {
        var list = Spawner.m_CarList;
        var merge = LevelManager.Instance!.m_MergeManager!;
        for (var i = 0; i < count; i++)
        {
            var template = Spawner.m_CarDataList[(list.Count + i) % 3].m_CarTemplate!;
            var car = template.Instantiate();
            var script = car.GetComponent<CarScript>()!;
            list.Add(script);
            merge.m_AllCarList.Add(script);
            script.m_SplineController!.SetSpline(Loop);
            _added.Add(car);
        }
        if (!spread) return;
        for (var i = 0; i < list.Count; i++)
        {
            var follower = list[i].m_SplineController!;
            follower.Distance = Loop.Length * i / list.Count;
            follower.Place();
        }
    }

    /// <summary>Turns the added cars off or on again, so the empty level can be measured warm, in the same process and heap.</summary>
    public void SetAddedCarsActive(bool active)
    {
        var merge = LevelManager.Instance!.m_MergeManager!;
        var scripts = _added.Select(c => c.GetComponent<CarScript>()!).ToHashSet();
        Spawner.m_CarList.RemoveAll(scripts.Contains);
        merge.m_AllCarList.RemoveAll(scripts.Contains);
        if (active)
        {
            Spawner.m_CarList.AddRange(scripts);
            merge.m_AllCarList.AddRange(scripts);
        }
        foreach (var car in _added) car.SetActive(active);
    }

    public void Step() => Engine.Step(1f / 60f);

    public void Dispose()
    {
        EngineLog.RemoveSink(_quiet);
        Engine.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private sealed class QuietLog : ILogSink
    {
        public void Write(LogKind kind, string message, string stackTrace) { }
    }
}
