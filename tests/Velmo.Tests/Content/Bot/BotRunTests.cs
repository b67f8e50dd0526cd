/*
 * Runs the desktop game through its command line, inside the test process, and checks that the
 * bot's play makes progress that is saved and reported. Each test makes its own temporary data
 * folder, launches through RunAndRead and gets back the JSON state the run printed last. The
 * analytics.jsonl left in that folder serves as a second witness. The first test launches twice on
 * one folder, so the second run has to come before the folder is deleted.
 */
using System.Text.Json;
using Velmo.Desktop;

namespace Velmo.Tests.Desktop;

/// <summary>
/// RunAndRead replaces Console.Out, which belongs to the whole process, so this class takes turns
/// with the others in the same collection.
/// </summary>
[Collection(ProcessWide.Name)]
public class BotRunTests
{
    /// <summary>
    /// The exit code is checked before the output is read, so a failed launch fails the test there
    /// and not as a JSON error.
    /// </summary>
    private static JsonElement RunAndRead(string dir, params string[] args)
    {
        var output = new StringWriter();
        var original = Console.Out;
        try
        {
            Console.SetOut(output);
            Assert.Equal(0, DesktopCommandLine.Run([.. args, "--data-dir", dir]));
        }
        finally
        {
            // Restored even when the run throws; otherwise later tests would go on writing into
            // this run's buffer.
            Console.SetOut(original);
        }
        // Only the last line is the state. Trim comes first because a closing line break would
        // leave an empty last piece: "log\n{...}\n" gives "{...}".
        var line = output.ToString().Trim().Split('\n')[^1];
        // Clone detaches the element from its document, which is not kept here.
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    [Fact]
    public void Half_an_hour_of_keen_play_finishes_the_tutorial_climbs_every_ladder_and_survives_a_restart()
    {
        // Guards against a game a player cannot progress in, and against progress lost between launches.
        var dir = Directory.CreateTempSubdirectory("velmo-bot-").FullName;
        try
        {
            var played = RunAndRead(dir, "--headless", "--bot", "--minutes", "30");
            var data = played.GetProperty("data");
            Assert.False(data.GetProperty("m_isTutorialData").GetBoolean());
            foreach (var ladder in played.GetProperty("ladders").EnumerateObject())
                Assert.True(ladder.Value.GetInt32() > 0, $"ladder {ladder.Name} never climbed");
            var cars = data.GetProperty("m_Cars").EnumerateArray().Select(c => c.GetInt32()).ToArray();
            // One entry of 3 or more is enough: [1, 3] passes, [2, 2] does not.
            Assert.Contains(cars, level => level >= 3);

            var analytics = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));
            // Matched as raw text, so the order of the properties and the lack of spaces in the
            // written line count too.
            Assert.Contains("\"event\":\"level_started\",\"level\":1", analytics);
            Assert.Contains("\"name\":\"upgrade_AddCar\",\"level\":1", analytics);
            Assert.Contains("\"event\":\"ad_impression\"", analytics);

            // The same folder restores the same fleet, road and ladders.
            var again = RunAndRead(dir, "--headless", "--seconds", "6", "--print-state");
            var restored = again.GetProperty("data");
            // This run had no --bot, and raw text is compared, so the order of the entries must
            // survive as well as their values.
            Assert.Equal(data.GetProperty("m_Cars").GetRawText(), restored.GetProperty("m_Cars").GetRawText());
            Assert.Equal(data.GetProperty("m_PathCount").GetInt32(), restored.GetProperty("m_PathCount").GetInt32());
            Assert.Equal(data.GetProperty("m_IncomeFlag").GetInt32(), restored.GetProperty("m_IncomeFlag").GetInt32());
            Assert.Equal(played.GetProperty("ladders").GetRawText(), again.GetProperty("ladders").GetRawText());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_hour_of_keen_play_from_nothing_passes_at_least_two_maps_and_reports_each()
    {
        // Guards against a game whose levels cannot be finished by playing, or whose completions go unreported.
        var dir = Directory.CreateTempSubdirectory("velmo-bot-").FullName;
        try
        {
            var played = RunAndRead(dir, "--headless", "--bot", "--minutes", "60");
            var index = played.GetProperty("data").GetProperty("m_CurrentLevelIndex").GetInt32();
            Assert.True(index >= 2, $"only {index} maps passed in an hour");
            var analytics = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));
            // With an index of 2, levels 1 and 2 must be reported completed, and levels 2 and 3
            // started.
            for (var level = 1; level <= index; level++)
            {
                Assert.Contains($"\"event\":\"level_completed\",\"level\":{level}", analytics);
                Assert.Contains($"\"event\":\"level_started\",\"level\":{level + 1}", analytics);
            }
            // Still something to buy: the car and merge ladders have steps left.
            using var packaged = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Programming", "Assets", "RemoteVariables.json")));
            foreach (var ladder in packaged.RootElement.GetProperty("m_IncrementalData").GetProperty("m_List").EnumerateArray())
            {
                var id = ladder.GetProperty("m_Id").GetString()!;
                if (id is not ("AddCar" or "Merge")) continue;
                var reached = played.GetProperty("ladders").GetProperty(id).GetInt32();
                // The last step's index is one less than the length: with 5 values, 3 passes and 4
                // means the ladder is used up.
                Assert.True(reached < ladder.GetProperty("m_Values").GetArrayLength() - 1, $"the {id} ladder ran out in an hour");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
