using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// raylib's warnings and errors, into the engine's log; the first one since <see cref="Reset"/> is
/// kept, so a window that fails to open can say why in its one line.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    /// <summary>While set, messages are only kept, not logged (a step whose failure the host reports itself).</summary>
    public static bool Quiet { get; set; }

    public static string? FirstProblem { get; private set; }

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    public static void Reset() => FirstProblem = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may throw back into native code.
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            FirstProblem ??= message;
            if (Quiet) return;
            if (level >= (int)TraceLogLevel.Error) EngineLog.Error("raylib: " + message);
            else EngineLog.Warning("raylib: " + message);
        }
        catch (Exception)
        {
            // A message that cannot be formatted is dropped.
        }
    }
}
