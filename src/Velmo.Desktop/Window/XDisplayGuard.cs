using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// The X library's default answers to a lost window or display end the process on the spot: a
/// window destroyed from outside (a crashed window manager, a killed session) is a fatal
/// BadDrawable, and a display that went away ends in exit(1). Either way the game would leave
/// without its exit save. These handlers of ours keep the progress: a lost window ends the loop as
/// the close button does, and a lost display runs the host's last words before the process ends.
/// </summary>
internal static unsafe class XDisplayGuard
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static bool _installed;
    private static volatile bool _windowLost;
    private static ulong _codesLogged;
    private static Func<int>? _lastWords;

    /// <summary>Set once the X server said the window is gone; the loop ends and the game saves.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>Installs the handlers (once the window is open, on X11 only); a new window starts with a clean slate.</summary>
    public static void Install()
    {
        _windowLost = false;
        _codesLogged = 0;
        if (_installed || !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIoError)(&OnDisplayLost);
        _installed = true;
    }

    /// <summary>What runs when the display is gone: the save; it returns the exit code. Cleared with null.</summary>
    public static void OnLost(Func<int>? lastWords) => _lastWords = lastWords;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint errorEvent)
    {
        try
        {
            // XErrorEvent: int type; Display*; XID resource; unsigned long serial; then the codes.
            var code = *((byte*)errorEvent + 32);
            var request = *((byte*)errorEvent + 33);
            if (code is BadWindow or BadDrawable)
            {
                if (!_windowLost) EngineLog.Warning($"The game window was destroyed from outside (X error {code}, request {request}); the game saves and ends.");
                _windowLost = true;
            }
            else if (code < 64 && (_codesLogged & (1UL << code)) == 0)
            {
                _codesLogged |= 1UL << code;
                EngineLog.Warning($"The X server refused a request (error {code}, request {request}); the game goes on.");
            }
        }
        catch (Exception)
        {
            // Nothing may leave a native callback.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDisplayLost(nint display)
    {
        // The X library ends the process when this returns, and no X call works any more: save now.
        var code = 1;
        try
        {
            EngineLog.Warning("The connection to the X display was lost; the game saves and ends.");
            if (_lastWords is { } lastWords) code = lastWords();
        }
        catch (Exception e)
        {
            try { EngineLog.Error($"Saving after the display was lost failed: {e.Message}"); } catch (Exception) { }
        }
        Environment.Exit(code);
        return 0;
    }
}
