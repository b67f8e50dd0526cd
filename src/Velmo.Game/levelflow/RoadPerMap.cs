using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.IncrementalIdle;

namespace Velmo.LevelLoop;

/// <summary>
/// The designer switch by which a new map brings its own road to grow: on the next map the road
/// starts again at its first layout with one finish line, the INCOME and ROAD ladders start again
/// at level 0, and their steps cost what suits the fleet that arrives. The fleet and the car and
/// merge ladders carry over.
/// </summary>
public static class RoadPerMap
{
    public const string IncomeId = "Income";
    public const string PathId = "Path";

    private static readonly Parameters PackagedParameters = new();

    // The ladders' packaged prices, kept in the engine's registry the first time they are scaled,
    // so every map scales the same list instead of the last map's.
    private sealed class PackagedCosts
    {
        public readonly Dictionary<IncrementalValue, int> Costs = new(ReferenceEqualityComparer.Instance);
    }

    public static bool IsOn => Tuning.m_RoadPerMap;

    private static Parameters Tuning => RemoteVariables.Instance?.m_Parameters ?? PackagedParameters;

    /// <summary>On the way to the next map: the road and its two ladders start again, in the save.</summary>
    public static void StartAgain(PlayerData _player)
    {
        if (!IsOn) return;
        var data = _player.m_Data;
        data.m_PathCount = 0;
        data.m_IncomeFlag = 1;
        foreach (var saved in data.m_IncrementalData.m_Data)
            if (saved.m_Id is IncomeId or PathId) saved.m_LevelIndex = 0;
        if (RemoteVariables.Instance?.m_IncrementalData.m_List is { } ladders)
            foreach (var ladder in ladders)
                if (ladder.m_Id is IncomeId or PathId) ladder.m_CurrentValueIndex = 0;
    }

    /// <summary>
    /// Prices this map's road for a fleet that earns <paramref name="_fullRoadIncome"/> a second on
    /// the complete road: the whole road costs the designer's seconds of that, an equal share a step,
    /// and no step less than its packaged price. Called once the map's arrival income is known.
    /// </summary>
    public static void Price(float _fullRoadIncome)
    {
        if (RemoteVariables.Instance is not { m_IncrementalData.m_List: { } ladders } remote) return;
        var kept = remote.Engine.Services.GetOrAdd<PackagedCosts>().Costs;
        var road = new List<IncrementalValue>();
        foreach (var ladder in ladders)
            if (ladder.m_Id is IncomeId or PathId)
                for (var i = 1; i < ladder.m_Values.Count; i++) road.Add(ladder.m_Values[i]);
        var seconds = Tuning.m_RoadPriceSeconds;
        // Every step an equal share: the first finish lines, which double the income, are no bargain.
        var share = 0.0;
        if (IsOn && road.Count > 0 && float.IsFinite(_fullRoadIncome) && _fullRoadIncome > 0f && float.IsFinite(seconds) && seconds > 0f)
            share = _fullRoadIncome * (double)seconds / road.Count;
        long whole = 0;
        // A single step never nears the wallet's limit, so the coins to pay it can always be held.
        foreach (var step in road)
        {
            if (!kept.TryGetValue(step, out var packaged)) kept[step] = packaged = step.m_Cost;
            step.m_Cost = (int)Math.Clamp(Math.Round(Math.Max(packaged, share)), 0d, int.MaxValue / 4d);
            whole += step.m_Cost;
        }
        if (share > 0) EngineLog.Info($"This map's road costs {whole} coins, {road.Count} steps.");
    }
}
