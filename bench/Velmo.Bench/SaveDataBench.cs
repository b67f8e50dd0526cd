/*
 * Times PlayerData.SaveData on a filled record in a temporary data folder, then times the copy and
 * JSON work alone, so that the rest of a save can be judged by comparison. The record is filled
 * once, before the first save, and its contents stay the same throughout.
 */
using System.Diagnostics;
using Velmo.Content;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>SaveData() of a record with 100 cars and 4 ladder entries: deep copy, JSON, crash-safe write with flushes.</summary>
public sealed class SaveDataBench : IBenchmark
{
    public string Name => "save-data";

    public IEnumerable<BenchRow> Run()
    {
        var dir = Directory.CreateTempSubdirectory("velmo-bench-").FullName;
        try
        {
            using var engine = new VelmoEngine(new EngineOptions { PersistentDataPath = dir });
            GameContent.Register(engine);
            var player = PlayerData.Instance!;
            player.LoadData();
            for (var i = 0; i < 100; i++) player.m_Data.m_Cars.Add(1 + i % 7);
            foreach (var id in new[] { "AddCar", "Merge", "Income", "Path" })
                player.m_Data.m_IncrementalData.m_Data.Add(new IncrementalProperty { m_Id = id, m_LevelIndex = 3 });

            // These saves are not timed, so first-call compilation stays out of the samples.
            for (var i = 0; i < 50; i++) player.SaveData();
            var samples = new double[301];
            for (var i = 0; i < samples.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                player.SaveData();
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            // Sorting lets both rows be read by index: of 301 samples, 150 is the median and 270
            // the 90th percentile.
            Array.Sort(samples);

            var copyAndJson = Measure.MedianNs(() =>
            {
                // The clone replaces the record, so each call copies the previous copy; the size
                // of the work does not change.
                player.m_Data = (GameData)player.m_Data.Clone()!;
                _ = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(player.m_Data, GameDataJson.Default.GameData);
            }, 21, 200);

            // The rows, file size included, are built before the finally block deletes the folder.
            return
            [
                new("save-data", "SaveData() median (100 cars, 4 ladders)", samples[samples.Length / 2], "ms", "< 1 ms"),
                new("save-data", "SaveData() p90", samples[samples.Length * 9 / 10], "ms", ""),
                new("save-data", "of which deep copy + JSON", copyAndJson / 1000.0, "us", ""),
                new("save-data", "file size", new FileInfo(PlayerData.SavePath).Length, "bytes", ""),
            ];
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
