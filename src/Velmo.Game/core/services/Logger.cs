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

    private bool _subscribed;

    /// <summary>The logger of the engine in use, found by search if none is set.</summary>
    public static Logger? Instance
    {
        get
        {
            var engine = VelmoEngine.InUse;
            if (engine is null) return null;
            var slot = engine.Services.GetOrAdd<Slot>();
            if (slot.Registered is { IsDestroyed: false } live) return live;
            slot.Registered = engine.FindFirst<Logger>();
            slot.Registered?.Subscribe();
            return slot.Registered;
        }
    }

    protected override void OnCreate()
    {
        var slot = Engine.Services.GetOrAdd<Slot>();
        if (slot.Registered is { IsDestroyed: false } && slot.Registered != this)
        {
            EngineLog.Warning("[Logger] There is more than one Logger in the scene.");
            return;
        }
        slot.Registered = this;
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Engine.Log.MessageReceived -= OnLogMessage;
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
        Engine.Log.MessageReceived += OnLogMessage;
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

    /// <summary>One engine's registered logger.</summary>
    private sealed class Slot
    {
        public Logger? Registered;
    }
}
