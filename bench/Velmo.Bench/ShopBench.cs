using System.Diagnostics;
using Velmo.Data;
using Velmo.UI;

namespace Velmo.Bench;

/// <summary>
/// The shop over a level of 100 cars: what a frame with the shop open allocates, what a page turn
/// (one tween) costs, and how long a purchase's crash-safe write of the shop file takes.
/// </summary>
public sealed class ShopBench : IBenchmark
{
    public string Name => "shop";

    public IEnumerable<BenchRow> Run()
    {
        using var level = RoadLevel.Start(100);
        level.Runner.RunFor(2.0);
        var closed = Measure.BytesPerCall(level.Step, 600) * 600;
        var screen = ShopScreen.Instance!;
        screen.Show();
        level.Runner.RunFor(2.0);
        var bytes = Measure.BytesPerCall(level.Step, 600) * 600;

        var carousel = level.Engine.FindFirst<ShopCarousel>()!;
        var turn = Measure.BytesPerCall(() =>
        {
            carousel.NextPage();
            level.Runner.RunFor(0.25);
            carousel.PrevPage();
            level.Runner.RunFor(0.25);
        }, 20) / 2;

        var shop = ShopData.Instance!;
        for (var i = 0; i < 20; i++) shop.SaveStates();
        var samples = new double[101];
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            shop.SaveStates();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        screen.Hide();

        return
        [
            // The level still finds new coin figures this early; the shop must add nothing to what it makes.
            new("shop", "shop open over 100 cars: bytes over 600 frames (baseline: shop closed)", bytes, "B", "no more than closed") { Baseline = closed, Limit = 1.05 },
            new("shop", "one page turn (a 0.2 s tween) with its frames", turn, "B", "small, once per turn"),
            new("shop", $"shop file write median ({shop.m_Items.Count} items)", samples[samples.Length / 2], "ms", "< 1 ms"),
        ];
    }
}
