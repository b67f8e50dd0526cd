using Velmo.Engine;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.Tests.Core;

public class LoggerTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    // A logger of its own, without the game booting beside it and logging into the console.
    public LoggerTests() => new SceneObject("Logger").AddComponent<CoreLogger>();

    public void Dispose() => _kit.Dispose();

    private (CoreLogger Logger, TextLabel Text) ScreenLogger()
    {
        var logger = CoreLogger.Instance!;
        var text = new SceneObject("Console").AddComponent<TextLabel>();
        logger.logText = text;
        return (logger, text);
    }

    [Fact]
    public void Lines_are_tagged_appended_and_coloured_as_rgba_hex()
    {
        // Guards against a wrong line format or colour encoding on the on-screen console.
        var (logger, text) = ScreenLogger();
        logger.enableTextColor = true;
        logger.warningColor = Color.Red;
        logger.errorColor = new Color(0f, 0.5f, 1f, 0.5f);

        CoreLogger.Log("Play", "started");
        CoreLogger.LogWarning("Play", "slow");
        CoreLogger.LogError("Play", "broken");

        Assert.Equal("\n[Play] started\n<color=#FF0000FF>[Play] slow</color>\n<color=#0080FF80>[Play] broken</color>", text.Text);
        Assert.True(_kit.Logged(LogKind.Info, "[Play] started"));
        Assert.True(_kit.Logged(LogKind.Warning, "[Play] slow"));
        Assert.True(_kit.Logged(LogKind.Error, "[Play] broken"));
    }

    [Theory]
    [InlineData(LogKind.Info)]
    [InlineData(LogKind.Warning)]
    [InlineData(LogKind.Error)]
    public void Without_a_text_element_lines_go_only_to_the_engine_log(LogKind kind)
    {
        // Guards against a missing on-screen console failing the call, the logger taking another label on screen for its console, or a line logged twice.
        var stray = new SceneObject("Score").AddComponent<TextLabel>();
        stray.Text = "12";
        Action<string, string> log = kind switch
        {
            LogKind.Info => CoreLogger.Log,
            LogKind.Warning => CoreLogger.LogWarning,
            _ => CoreLogger.LogError,
        };
        log("Save", "disk full");
        _kit.Runner.RunFrames(1);
        Assert.Equal([(kind, "[Save] disk full")], _kit.Log.Where(l => l.Message.Contains("disk full", StringComparison.Ordinal)));
        Assert.Null(CoreLogger.Instance!.logText);
        Assert.Equal("12", stray.Text);
    }

    [Fact]
    public void Uncaught_exceptions_are_appended_with_their_trace_and_a_second_logger_warns()
    {
        // Guards against exceptions missing from the on-screen console, or a second logger doubling every line.
        var (_, text) = ScreenLogger();
        new SceneObject("Another").AddComponent<CoreLogger>();
        Assert.True(_kit.Logged(LogKind.Warning, "[Logger] There is more than one Logger in the scene."));

        new SceneObject("Faulty").AddComponent<Thrower>();
        _kit.Runner.RunFrames(1);

        Assert.StartsWith("\nThrower on 'Faulty' threw InvalidOperationException: frame fault\n", text.Text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrower.OnFrame), text.Text, StringComparison.Ordinal);
        Assert.Equal(2, text.Text.Split("frame fault").Length); // appended once, not again as a plain line
    }

    private sealed class Thrower : Component
    {
        private bool _thrown;

        protected internal override void OnFrame()
        {
            if (_thrown) return;
            _thrown = true;
            throw new InvalidOperationException("frame fault");
        }
    }
}
