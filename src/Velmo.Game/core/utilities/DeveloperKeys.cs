using Velmo.Data.Remote;
using Velmo.Engine;

namespace Velmo.Core;

/// <summary>
/// The developer shortcuts act only in developer builds of a run (--dev) or in debug mode, so a
/// player cannot cheat with them.
/// </summary>
public static class DeveloperKeys
{
    /// <summary>Set by the host for --dev; kept per engine, for the engine in use.</summary>
    public static bool DevMode
    {
        get => VelmoEngine.InUse?.Services.Find<Switch>()?.On ?? false;
        set
        {
            if (VelmoEngine.InUse is { } engine) engine.Services.GetOrAdd<Switch>().On = value;
        }
    }

    public static bool Enabled => DevMode || (RemoteVariables.Instance?.m_Parameters.m_IsDebug ?? false);

    /// <summary>True in the frame the key went down, when developer keys are on.</summary>
    public static bool Pressed(Key key) => VelmoEngine.InUse is { } engine && engine.Input.WasKeyPressed(key) && Enabled;

    private sealed class Switch
    {
        public bool On;
    }
}
