using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;
using CoreUtilities = Velmo.Core.Utilities.Utilities;

/// <summary>Merges three cars of one level into one car of the next: picks them, flies them to the merge point, and has the spawner create the result a second later.</summary>
public class MergeManager : Component
{
    public List<CarScript> m_MergeList = [];
    /// <summary>Every mergeable car on the road.</summary>
    public List<CarScript> m_AllCarList = [];
    public Transform? m_MergePoint;
    public ObjectTemplate? m_MergeFx;
    public bool m_Mergable;
    public FeedbackPlayer? m_MergedFeedback;

    private readonly List<CarScript> _sorted = [];
    // What a merge works with, resolved when the manager is enabled: the save, the level hub (which
    // may be made after this manager in its scene, so it is found at first use), the road's news.
    private PlayerData? _player;
    private LevelManager? _level;
    private RoadEvents? _news;

    private PlayerData Player => _player ??= PlayerData.Instance!;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    protected override void OnEnable()
    {
        _player ??= PlayerData.Instance;
        _news ??= RoadEvents.Of(SceneObject.Engine);
    }

    private static int LevelOf(CarScript car) => car.m_CarData?.m_Level ?? 0;

    /// <summary>Sorts the cars by level, keeping the order of cars of one level.</summary>
    public void OrderByList()
    {
        _sorted.Clear();
        _sorted.AddRange(m_AllCarList);
        // A stable insertion sort: the list is short and nearly sorted after each change.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var car = _sorted[i];
            var j = i - 1;
            while (j >= 0 && LevelOf(_sorted[j]) > LevelOf(car))
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = car;
        }
        m_AllCarList.Clear();
        m_AllCarList.AddRange(_sorted);
    }

    /// <summary>Decides whether a merge is possible and picks the three cars: the lowest level with three, the earliest three of it.</summary>
    public void CheckMergeButton()
    {
        if (m_AllCarList.Count < 3)
        {
            m_Mergable = false;
            return;
        }
        if (m_Mergable) return;
        OrderByList();
        var top = Level?.m_SpawnerManager?.TopLevel ?? int.MaxValue;
        for (var i = 0; i <= m_AllCarList.Count - 3; i++)
        {
            var level = LevelOf(m_AllCarList[i]);
            // Cars of the top level have nothing to become, so they are never offered.
            if (level >= top) break;
            if (LevelOf(m_AllCarList[i + 1]) != level || LevelOf(m_AllCarList[i + 2]) != level) continue;
            m_MergeList.Add(m_AllCarList[i]);
            m_MergeList.Add(m_AllCarList[i + 1]);
            m_MergeList.Add(m_AllCarList[i + 2]);
            m_Mergable = true;
            return;
        }
    }

    public void MergeButton()
    {
        if (!m_Mergable) return;
        CheckMergeButton();
        Merge(LevelOf(m_MergeList[0]) + 1);
    }

    /// <summary>Merges the chosen three into one car of level <paramref name="_mergeLevel"/>.</summary>
    public void Merge(int _mergeLevel)
    {
        var player = Player;
        CatchUpUnlockLevel(player.m_Data);
        // The HUD decides whether a new level is news (the new-car pop-up); the merge only tells it.
        (_news ??= RoadEvents.Of(SceneObject.Engine)).Raise(new RoadNews(RoadChange.Merged, _mergeLevel));
        foreach (var car in m_MergeList)
        {
            m_AllCarList.Remove(car);
            car.MergeFunc(1f);
        }

        var cars = player.m_Data.m_Cars;
        var removed = 0;
        for (var i = cars.Count - 1; i >= 0 && removed < 3; i--)
        {
            if (cars[i] != _mergeLevel - 1) continue;
            cars.RemoveAt(i);
            removed++;
        }
        // The merged car is saved with the merge, though it is made a second later: a kill or a
        // crash in that second must not leave the three cars gone and nothing in their place.
        cars.Insert(0, _mergeLevel);
        SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();

        m_Mergable = false;
        CoreUtilities.DelayedCall(1f, () => CreateMerged(_mergeLevel));
        m_MergeList.Clear();
        Level?.CheckSecCoinValue();
    }

    /// <summary>
    /// A level the player already owns is no news: the offer moves past the fleet's highest level.
    /// The tutorial's merges open no offer and a declined one is saved only later, so either can leave
    /// the saved level behind the cars the player has.
    /// </summary>
    private static void CatchUpUnlockLevel(GameData data)
    {
        var highest = 0;
        foreach (var level in data.m_Cars) highest = Math.Max(highest, level);
        if (data.m_MergeLevelIndex <= highest) data.m_MergeLevelIndex = highest + 1;
    }

    private void CreateMerged(int level)
    {
        if (IsDestroyed) return;
        Level?.m_SpawnerManager?.AddCarWhenReady(level, _inRecord: true);
        m_MergedFeedback?.Play();
        m_MergeFx?.Instantiate(m_MergePoint);
    }
}
