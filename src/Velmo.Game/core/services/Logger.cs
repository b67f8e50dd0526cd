using System.Globalization;
using Velmo.Engine;

namespace Velmo.Core;

/// <summary>
/// Tagged logging: every line goes to the engine's log and, while a logger exists, is appended to
/// its on-screen text, coloured for warnings and errors if asked. Uncaught exceptions are appended too.
/// </summary>
public class Logger : Component
{
    public TextLabel? logText;
    public bool enableTextColor;
    public Color warningColor = Color.White;
    public Color errorColor = Color.White;

    private static Logger? instance;
    private bool _subscribed;

    /// <summary>The logger in use, found by search if none is set.</summary>
    public static Logger? Instance
    {
        get
        {
            if (instance is { IsCurrent: true }) return instance;
            instance = VelmoEngine.HasCurrent ? VelmoEngine.Current.FindFirst<Logger>() : null;
            instance?.Subscribe();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (instance is { IsCurrent: true } && instance != this)
        {
            EngineLog.Warning("[Logger] There is more than one Logger in the scene.");
            return;
        }
        instance = this;
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) EngineLog.MessageReceived -= OnLogMessage;
        _subscribed = false;
    }

    public static void Log(string tag, string message)
    {
        var line = Format(tag, message);
        EngineLog.Info(line);
        Instance?.Append(line);
    }

    public static void LogWarning(string tag, string message)
    {
        var line = Format(tag, message);
        EngineLog.Warning(line);
        var logger = Instance;
        logger?.Append(logger.enableTextColor ? Colour(line, logger.warningColor) : line);
    }

    public static void LogError(string tag, string message)
    {
        var line = Format(tag, message);
        EngineLog.Error(line);
        Instance?.AppendError(line);
    }

    private static string Format(string tag, string message) => string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", tag, message);

    private static string Colour(string line, Color colour) => string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", colour.ToHexRgba(), line);

    private void Subscribe()
    {
        if (_subscribed) return;
        EngineLog.MessageReceived += OnLogMessage;
        _subscribed = true;
    }

    private void AppendError(string line) => Append(enableTextColor ? Colour(line, errorColor) : line);

    private void Append(string line)
    {
        if (logText is null || logText.IsDestroyed) return;
        logText.Text = logText.Text + "\n" + line;
    }

    // Lines the logger wrote itself come back here too; only exceptions are appended.
    private void OnLogMessage(string message, string stackTrace, LogKind kind)
    {
        if (kind != LogKind.Exception) return;
        var trace = stackTrace.Length > 0 ? stackTrace[..^1] : stackTrace;
        AppendError(message + "\n" + trace);
    }
}
