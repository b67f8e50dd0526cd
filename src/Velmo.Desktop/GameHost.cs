using Velmo.Content;
using Velmo.Core;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Desktop;

/// <summary>
/// Builds the engine, the log and the content, and runs frames: initialise, loop (step, then draw), shut down.
/// Until the window arrives every run is headless.
/// </summary>
public static class GameHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HostOptions options)
    {
        var console = new ConsoleLogSink();
        EngineLog.AddSink(console);
        try
        {
            var dataDir = options.DataDir ?? PersistentData.DefaultFolder();
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Cannot use the data folder {dataDir}: {e.Message}. Choose another with --data-dir.");
                return 1;
            }

            using var file = new FileLogSink(Path.Combine(dataDir, "velmo.log"), TimeProvider.System);
            EngineLog.AddSink(file);
            try
            {
                using var engine = new VelmoEngine(new EngineOptions { PersistentDataPath = dataDir, Seed = options.Seed });
                GameContent.Register(engine);
                engine.Scenes.LoadScene(GameContent.BootScene);

                var player = PlayerData.Instance;
                if (player is null)
                {
                    EngineLog.Error("The packaged data holds no PlayerData; nothing to load.");
                    return 1;
                }
                player.LoadData();
                Logger.Log("PlayerData", "Save file: " + PlayerData.SavePath);

                var runner = new HeadlessRunner(engine, FrameTime);
                if (options.Seconds is { } s) runner.RunFor(s);
                else runner.RunFrames(Math.Max(1, options.Frames ?? 1));

                // A clean exit saves first.
                player.SaveData();
                return 0;
            }
            finally
            {
                EngineLog.RemoveSink(file);
            }
        }
        finally
        {
            EngineLog.RemoveSink(console);
        }
    }
}
