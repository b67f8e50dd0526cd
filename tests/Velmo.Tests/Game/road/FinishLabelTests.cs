using System.Numerics;
using Velmo.Core;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.Road;

public class FinishLabelTests : IDisposable
{
    private readonly TestKit _kit = new TestKit().Play(save: null, settle: 0, until: () => TestKit.Playing);

    public void Dispose() => _kit.Dispose();

    // The last finish line: switched off at the start, so no car crosses it while a test pays it by hand.
    private static FinishScript Line => LevelManager.Instance!.m_SplineManager!.m_FinishLines[^1];

    private List<FinishUIScript> Labels()
    {
        var all = new List<FinishUIScript>();
        _kit.Engine.FindObject("Pools")!.GetComponentsInChildren(all);
        return all;
    }

    /// <summary>The labels the line shows and can be seen, lowest first, as heights up the screen above its label point.</summary>
    private List<(float Height, FinishUIScript Label)> Shown(FinishScript line)
    {
        var origin = line.UITransform!.Position;
        var up = LevelManager.Instance!.m_CameraTransform!.Up;
        return Labels()
            .Where(l => ReferenceEquals(l.Line, line) && l.m_MoneyText!.Enabled && l.m_MoneyText.Color.A > 0.01f)
            .Select(l => (Vector3.Dot(l.Transform.Position - origin, up), l))
            .OrderBy(p => p.Item1)
            .ToList();
    }

    [Theory]
    [InlineData(0.0, 3)]   // cars side by side: one frame
    [InlineData(0.05, 4)]  // a tight string of cars
    [InlineData(0.2, 3)]
    [InlineData(0.5, 2)]   // far enough apart that the rise alone parts them
    public void Labels_of_passes_close_together_stand_apart_up_the_screen(double gapSeconds, int passes)
    {
        // Guards against payouts at one line drawing their amounts over each other (four lines side by side made a blot).
        var line = Line;
        for (var i = 0; i < passes; i++)
        {
            if (i > 0 && gapSeconds > 0) _kit.Runner.RunFor(gapSeconds);
            line.PassFinishline(5 + i);
        }
        _kit.Runner.RunFor(0.3);   // the newest has popped in to its full room
        var shown = Shown(line);
        Assert.True(shown.Count >= 2, $"only {shown.Count} label(s) showing");
        for (var i = 1; i < shown.Count; i++)
            Assert.True(shown[i].Height - shown[i - 1].Height >= line.m_LabelSpacing * 0.99f,
                $"labels {shown[i - 1].Label.m_MoneyText!.Text} and {shown[i].Label.m_MoneyText!.Text} are {shown[i].Height - shown[i - 1].Height:0.00} apart");
    }

    [Fact]
    public void A_flood_of_passes_shows_at_most_the_stack_and_no_spacing_lets_labels_share_the_point()
    {
        // Guards against a column of labels climbing off the screen, and against a designer's 0 that does not switch stacking off.
        var line = Line;
        for (var i = 0; i < 10; i++) line.PassFinishline(5);
        _kit.Runner.RunFor(0.3);
        Assert.InRange(Shown(line).Count, 1, line.m_MaxStacked);

        _kit.Runner.RunFor(1.5);
        line.m_LabelSpacing = 0f;
        for (var i = 0; i < 3; i++) line.PassFinishline(5);
        _kit.Runner.RunFor(0.1);
        var heights = Shown(line).Select(s => s.Height).ToList();
        Assert.Equal(3, heights.Count);
        Assert.True(heights.Max() - heights.Min() < 1e-4f, "unstacked labels of one frame stand apart");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(5200)]
    [InlineData(1300000)]
    public void A_long_amount_shrinks_to_the_room_between_finish_lines(int amount)
    {
        // Guards against big amounts of neighbouring lines running into each other.
        var line = Line;
        line.PassFinishline(amount);
        _kit.Runner.RunFor(0.5);
        var label = Assert.Single(Shown(line)).Label;
        Assert.True(label.m_MaxWidth > 0f, "the level gave its labels no width");
        var text = label.m_MoneyText!;
        Assert.Equal("$" + amount, text.Text);
        Assert.True(text.Text.Length * FinishUIScript.LetterWidth * text.Size <= label.m_MaxWidth * 1.001f,
            $"{text.Text} is {text.Text.Length * FinishUIScript.LetterWidth * text.Size:0.0} wide, over {label.m_MaxWidth:0.0}");
        if (amount == 5) Assert.Equal(1.1f, text.Size, 3);
    }
}
