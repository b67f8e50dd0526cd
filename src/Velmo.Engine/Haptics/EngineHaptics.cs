namespace Velmo.Engine;

/// <summary>The haptics service registered with an engine, as <c>engine.Haptics</c>.</summary>
public static class EngineHaptics
{
    extension(VelmoEngine engine)
    {
        /// <summary>Vibration: presets, transients, patterns, continuous; the host sets its back-end.</summary>
        public HapticsService Haptics => engine.Services.Get<HapticsService>();
    }
}
