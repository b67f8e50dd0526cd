/*
 * Prices the road on two test engines side by side and compares the costs with those read before
 * any pricing. RemoteVariables.Instance is static, so both helpers enter the given kit's engine
 * before touching it. The packaged costs must be read before the first Price call, which changes
 * what RoadCosts returns.
 */
using Velmo.Data.Remote;
using Velmo.LevelLoop;

namespace Velmo.Tests.LevelFlow;

public class RoadPerMapTests
{
    private static int[] RoadCosts(TestKit kit)
    {
        using var _ = kit.Engine.Use();
        // Each list's first value is left out; the fixed order lets the test pair costs by
        // position.
        return RemoteVariables.Instance!.m_IncrementalData.m_List
            .Where(l => l.m_Id is RoadPerMap.IncomeId or RoadPerMap.PathId)
            .SelectMany(l => l.m_Values.Skip(1).Select(v => v.m_Cost)).ToArray();
    }

    private static void Price(TestKit kit, float fullRoadIncome)
    {
        using var _ = kit.Engine.Use();
        RemoteVariables.Instance!.m_Parameters.m_RoadPerMap = true;
        RoadPerMap.Price(fullRoadIncome);
    }

    [Fact]
    public void Every_map_prices_its_road_from_the_packaged_prices_of_its_own_engine()
    {
        // Guards against a poorer map's road floored at the last map's prices, and against one engine's packaged prices taken for another's.
        using var first = new TestKit(loadBoot: false);
        using var second = new TestKit(loadBoot: false);
        var packaged = RoadCosts(first);
        Assert.NotEmpty(packaged);

        Price(first, 1e6f);
        Assert.All(RoadCosts(first).Zip(packaged), step => Assert.True(step.First > step.Second, "a rich fleet's road costs its packaged price"));
        Price(second, 0f);
        Assert.Equal(packaged, RoadCosts(second));

        // Repricing an engine already raised must return to its packaged costs.
        Price(first, 0f);
        Assert.Equal(packaged, RoadCosts(first));
    }
}
