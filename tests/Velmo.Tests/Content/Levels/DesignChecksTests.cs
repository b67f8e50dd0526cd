/*
 * Damages one designer file at a time and checks that the game copes and names the trouble in its
 * log. Both tests copy the packaged assets into a temporary root, spoil one file there and point
 * the engine's PackagedRoot at the copy before anything is loaded from it. The first test changes
 * a single member through Set, then boots and plays a level. The second puts a pipe, a device link
 * or a folder where the file was and loads only the data assets, under a time limit.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.Road;

public class DesignChecksTests
{
    /// <summary>
    /// Each row holds the file's name without its extension, the member's path as Set reads it, the
    /// new value as JSON text, and the start of the expected log line. JSON has no NaN or Infinity
    /// number, so those are given as quoted strings. The expected text is only a prefix, so a row
    /// may stop before the part that names the replacement, as the one for m_Props does.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenDesigns => new()
    {
        { "Levels", "Level1.m_Trees", "10000000", "Levels.json: Level1.m_Trees is 10000000, outside 0..2000; using 2000 instead." },
        { "Levels", "Level1.m_Props", "-3", "Levels.json: Level1.m_Props is -3, outside 0..500" },
        { "Levels", "Level1.m_Straight", "[[0, 0]]", "Levels.json: Level1.m_Straight has 1 point(s), fewer than 2; the road of Level2 stands in." },
        { "Levels", "Level1.m_Straight", "null", "Levels.json: Level1.m_Straight has 0 point(s), fewer than 2; the road of Level2 stands in." },
        { "Levels", "Level1.m_Straight[2]", "[\"NaN\", 0]", "Levels.json: Level1.m_Straight[2] is not a point" },
        { "Levels", "Level1.m_Straight[2]", "[1]", "Levels.json: Level1.m_Straight[2] is not a point" },
        { "Levels", "Level1.m_Layouts[2].m_Points[1]", "[0, 0, \"NaN\"]", "Levels.json: Level1.m_Layouts[2].m_Points[1] is not a point" },
        { "Levels", "Level1.m_Layouts", "[]", "Levels.json: Level1.m_Layouts is empty; the road of Level2 stands in." },
        { "Levels", "Level1.m_Layouts[0]", "null", "Levels.json: Level1.m_Layouts[0] has no m_Points" },
        { "Levels", "Level1.m_Layouts[1].m_Points", "[[1, 1]]", "Levels.json: Level1.m_Layouts[1].m_Points has 1 points where the first layout has" },
        { "Levels", "Level1.m_Layouts[0].m_Booster", "null", "Levels.json: Level1 (RoadLayoutDesign).m_Booster is null; using its default instead." },
        { "Levels", "Level1.m_Layouts[0].m_MaxCar", "-5", "Levels.json: Level1.m_Layouts[0].m_MaxCar is -5, outside 1..1000" },
        { "Levels", "Level1.m_FinishLines", "null", "Levels.json: Level1.m_FinishLines has no finish line; the road of Level2 stands in." },
        { "Levels", "Level1", "null", "Levels.json: Level1.m_Straight has 0 point(s)" },
        { "Levels", "Level1.m_NextMapArrivalGrowth", "-2", "Levels.json: Level1.m_NextMapArrivalGrowth is -2, outside 0..100; using 1 (no arrival target) instead." },
        { "Levels", "Level1.m_NextMapRepeatGrowth", "\"NaN\"", "Levels.json: Level1.m_NextMapRepeatGrowth is NaN, outside 1..100; using 1.2 instead." },
        { "Cars", "CarLevel1.m_Color", "null", "Cars.json: CarLevel1.m_Color is null" },
        { "Cars", "CarLevel1.m_Speed", "\"NaN\"", "Cars.json: CarLevel1.m_Speed is NaN, outside 0..500; using 6 instead." },
        { "Cars", "CarLevel1.m_Income", "-2147483648", "Cars.json: CarLevel1.m_Income is -2147483648, below 0" },
        { "RemoteVariables", "m_Parameters.m_IncomeBoostCooldown", "\"NaN\"", "RemoteVariables.json: m_Parameters.m_IncomeBoostCooldown is NaN; using 60 instead." },
        { "RemoteVariables", "m_Parameters.m_SpeedBoostDuration", "-5", "RemoteVariables.json: m_Parameters.m_SpeedBoostDuration is -5; using 60 instead." },
        { "RemoteVariables", "m_IncrementalData.m_List[0].m_Values[1].m_Value", "\"Infinity\"", "RemoteVariables.json: m_IncrementalData AddCar.m_Values[1].m_Value is Infinity; using 0 instead." },
        { "RemoteVariables", "m_OutPuts", "null", "RemoteVariables.json: RemoteVariables.m_OutPuts is null; using its default instead." },
        { "RemoteVariables", "m_Parameters", "null", "RemoteVariables.json: RemoteVariables.m_Parameters is null; using its default instead." },
        { "Shop", "PaintCherry.m_StaticData", "null", "Shop.json: PaintCherry.m_StaticData is null; using its default instead." },
        { "Shop", "PaintCherry.m_DynamicData", "null", "Shop.json: PaintCherry.m_DynamicData is null; using its default instead." },
        { "Shop", "PaintCherry.m_Title", "null", "Shop.json: PaintCherry.m_Title is null; using its default instead." },
        { "AwayEarnings", "m_Factor", "\"NaN\"", "AwayEarnings.json: m_Factor is NaN, not a number; using 0.5 instead." },
        { "AwayEarnings", "m_MaxHours", "\"Infinity\"", "AwayEarnings.json: m_MaxHours is Infinity, not a number; using 8 instead." },
        { "AwayEarnings", "m_ShowDelay", "\"NaN\"", "AwayEarnings.json: m_ShowDelay is NaN, not a number; using 0.6 instead." },
        { "AwayEarnings", "m_AdMultiplier", "0", "AwayEarnings.json: m_AdMultiplier is 0, below 1; using 2 instead." },
    };

    /// <summary>
    /// Runs once per row, each on a fresh copy, so one row's damage cannot reach the next or the
    /// build's own assets.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenDesigns))]
    public void A_broken_designer_file_gets_one_line_naming_the_file_and_member_and_the_level_plays(string file, string member, string value, string line)
    {
        // Guards against a typo in the designer data (levels, cars, tuning, shop, earnings while away) crashing the boot or a build, hanging it, or failing without naming what is wrong.
        var root = Directory.CreateTempSubdirectory("velmo-design-").FullName;
        try
        {
            var assets = Path.Combine(root, "Programming", "Assets");
            Directory.CreateDirectory(assets);
            // The copy stands in for the whole packaged root, so the intact files must come along;
            // otherwise their absence would be logged or break the boot as well.
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Programming", "Assets"))) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
            var path = Path.Combine(assets, file + ".json");
            File.WriteAllText(path, Set(File.ReadAllText(path), member, value));

            // Boot is held back so that PackagedRoot can be set first; the scene loaded below then
            // reads the damaged copy. Declared inside the try, the kit is disposed before the
            // folder is deleted.
            using var kit = new TestKit(loadBoot: false);
            kit.Engine.DataAssets.PackagedRoot = root;
            kit.Engine.Scenes.LoadScene(Velmo.Content.GameContent.BootScene);
            kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
            Assert.True(kit.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.Playing, 900), "the level never started");
            // Three more seconds of play let a bad value that only matters on the road, such as a
            // car's speed, show up as an exception.
            kit.Runner.RunFor(3.0);

            // Exactly one line may match: silence fails, and so does the same complaint logged
            // twice.
            Assert.Single(kit.Log, l => l.Message.StartsWith(line, StringComparison.Ordinal));
            Assert.DoesNotContain(kit.Log, l => l.Kind == LogKind.Exception);
            // Rows that empty the road or its finish lines must still end with some, taken from
            // the level that stands in.
            Assert.NotEmpty(LevelManager.Instance!.m_SplineManager!.m_FinishLines);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The kind is handed to Plant, which puts that thing at the file's path. On systems other than
    /// Linux the test returns at once and counts as passed.
    /// </summary>
    [Theory]
    [InlineData("Levels", "pipe")]
    [InlineData("Levels", "link to /dev/zero")]
    [InlineData("Cars", "link to /dev/urandom")]
    [InlineData("RemoteVariables", "folder")]
    [InlineData("Shop", "pipe")]
    public async Task A_designer_file_that_is_not_a_file_is_refused_in_one_line_without_hanging(string file, string kind)
    {
        // Guards against a pipe or a device in the packaged data hanging the boot or filling memory.
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("velmo-design-").FullName;
        try
        {
            var assets = Path.Combine(root, "Programming", "Assets");
            Directory.CreateDirectory(assets);
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Programming", "Assets"))) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
            var path = Path.Combine(assets, file + ".json");
            // The copied file has to go first, so that the path is free for what Plant puts there.
            File.Delete(path);
            Velmo.Tests.Engine.GuardedFileTests.Plant(path, kind);

            using var kit = new TestKit(loadBoot: false);
            kit.Engine.DataAssets.PackagedRoot = root;
            // Loaded on a worker thread: a read stuck on a pipe would otherwise hold the test's
            // own thread, and the time limit below could not end the wait.
            var load = Task.Run(() =>
            {
                using (kit.Engine.Use()) return kit.Engine.DataAssets.LoadFolder(Velmo.Core.Utilities.SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder).Count;
            });
            // WaitAsync throws after 20 seconds, which turns a hang into a failure. A count above
            // zero shows that one refused file does not cost the whole folder.
            Assert.True(await load.WaitAsync(TimeSpan.FromSeconds(20)) > 0);
            // The comparison accepts Warning and the kinds ranked above it, and the message must
            // carry the file's full path.
            Assert.Contains(kit.Log, l => l.Kind >= LogKind.Warning && l.Message.Contains(path, StringComparison.Ordinal));
        }
        finally
        {
            // Recursive deletion removes a planted link itself and does not follow it to the
            // device.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The file's JSON with the member at a path like "Level1.m_Layouts[0].m_Points" replaced by <paramref name="value"/>.</summary>
    private static string Set(string json, string member, string value)
    {
        // Designer files may carry comments, which the parser rejects by default. They are
        // skipped, so the text written back has none.
        var doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Splits the path into names and bracketed indexes: "Level1.m_Layouts[0].m_Points" becomes
        // Level1, m_Layouts, [0], m_Points.
        var steps = Regex.Matches(member, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToArray();
        var node = doc;
        // Stops one step short, at the parent, because a value is replaced through the object or
        // array that holds it. The slice strips the brackets, so "[2]" is read as 2.
        for (var i = 0; i < steps.Length - 1; i++) node = steps[i].StartsWith('[') ? node[int.Parse(steps[i][1..^1])]! : node[steps[i]]!;
        var last = steps[^1];
        // Parsing "null" gives a null reference, and assigning that keeps the member in the file
        // with the value null instead of removing it.
        var replacement = JsonNode.Parse(value);
        // An index must already exist, as arrays do not grow here, while a last name that is
        // absent is added to its object.
        if (last.StartsWith('[')) node.AsArray()[int.Parse(last[1..^1])] = replacement;
        else node[last] = replacement;
        return doc.ToJsonString();
    }
}
