/*
 * Tests how RemoteVariables fills its three records (parameters, upgrade ladders and level order)
 * from packaged values and an optional JSON configuration file. A test writes or plants that file
 * in a fresh temporary folder, builds a TestKit on its path and then takes
 * RemoteVariables.Instance, which belongs to the kit built last. Initialize then does the work: it
 * brings the remote texts into m_OutPuts, reads the records from them, mends unusable values with
 * a warning and sets m_IsReady. The assertions look at the records, the output entries and the
 * kit's log, so the kit has to exist before Instance is read.
 */
using System.Text.Json;
using Velmo.Data.Remote;
using Velmo.Engine;

namespace Velmo.Tests.Economy;

public class RemoteVariablesTests
{
    /// <summary>A kit whose remote-configuration file holds <paramref name="config"/> (null: no file).</summary>
    private static TestKit WithConfig(string? config)
    {
        var dir = Directory.CreateTempSubdirectory("velmo-remote-").FullName;
        var path = Path.Combine(dir, "remote-config.json");
        // With null the path is still handed to the kit but nothing exists there, which is how the
        // case without remote values is produced.
        if (config is not null) File.WriteAllText(path, config);
        return new TestKit(remoteConfig: path);
    }

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set; without it, records
    /// differing only in their fields would give equal text and the comparisons would prove
    /// nothing.
    /// </summary>
    private static string Json(object o) => JsonSerializer.Serialize(o, new JsonSerializerOptions { IncludeFields = true });

    /// <summary>
    /// Takes the records as text, so a snapshot stays as it was when Initialize later changes or
    /// replaces the objects, and two snapshots compare by content rather than by reference.
    /// </summary>
    private static (string Parameters, string Ladders, string Order) Records(RemoteVariables remote)
        => (Json(remote.m_Parameters), Json(remote.m_IncrementalData), Json(remote.m_LevelOrderData));

    /// <summary>
    /// Takes the first entry with exactly this key and throws if there is none, so a missing output
    /// fails the test.
    /// </summary>
    private static string Output(RemoteVariables remote, string key) => remote.m_OutPuts.First(o => o.m_Key == key).m_OutPut;

    [Fact]
    public void Without_remote_values_the_records_stay_the_packaged_ones_and_ready_is_set()
    {
        // Guards against the defaults round trip losing or changing a packaged value, or the packaged text not reading back as what it came from.
        using var kit = WithConfig(null);
        var remote = RemoteVariables.Instance!;
        var packaged = Records(remote);
        // Cleared first so the assertions show which call sets the flag: it is still false after
        // DataToJson and true after Initialize.
        remote.m_IsReady = false;
        remote.DataToJson();
        Assert.False(remote.m_IsReady);
        // Each output is its record's own text: read back, it is the same record.
        Assert.Equal(packaged, (
            Json(JsonSerializer.Deserialize(Output(remote, RemoteVariables.ParametersKey), RemoteJson.Default.Parameters)!),
            Json(JsonSerializer.Deserialize(Output(remote, RemoteVariables.IncrementalKey), RemoteJson.Default.IncrementalData)!),
            Json(JsonSerializer.Deserialize(Output(remote, RemoteVariables.LevelOrderKey), RemoteJson.Default.LevelOrderData)!)));
        remote.Initialize();
        Assert.True(remote.m_IsReady);
        Assert.Equal(packaged, Records(remote));
        // The ladders the HUD's cards look up by id.
        Assert.Equal(["AddCar", "Merge", "Income", "Path"], remote.m_IncrementalData.m_List.Select(l => l.m_Id));

        // The same texts handed to another game as its remote configuration give it the same records.
        var config = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [RemoteVariables.ParametersKey] = Output(remote, RemoteVariables.ParametersKey),
            [RemoteVariables.IncrementalKey] = Output(remote, RemoteVariables.IncrementalKey),
            [RemoteVariables.LevelOrderKey] = Output(remote, RemoteVariables.LevelOrderKey),
        });
        using var other = WithConfig(config);
        // Building the second kit changed Instance, so it must be read again; the variable remote
        // still holds the first game's object.
        var again = RemoteVariables.Instance!;
        Assert.NotSame(remote, again);
        again.Initialize();
        Assert.Equal(packaged, Records(again));
        Assert.DoesNotContain(other.Log, l => l.Kind >= LogKind.Warning);
    }

    [Fact]
    public void A_remote_text_replaces_its_record_as_a_whole_as_an_object_or_a_string()
    {
        // Guards against merging remote fields into packaged ones, or refusing a text given as a JSON string.
        using var kit = WithConfig("""
            { "Parameters": { "m_IsDebug": true, "m_InterstitialCooldown": 45.5 },
              "LevelOrder": "{\"m_LevelList\":[\"Level3\",\"Level1\"]}" }
            """);
        var remote = RemoteVariables.Instance!;
        // The configuration leaves this field out, so 99 would survive a field-by-field merge.
        // Getting 60 instead shows that a new record was built from the remote text.
        remote.m_Parameters.m_SpeedBoostDuration = 99f;
        remote.Initialize();
        Assert.True(remote.m_Parameters.m_IsDebug);
        Assert.Equal(45.5f, remote.m_Parameters.m_InterstitialCooldown);
        Assert.Equal(60f, remote.m_Parameters.m_SpeedBoostDuration); // the new record's value, not the packaged 99
        Assert.Equal(["Level3", "Level1"], remote.m_LevelOrderData.m_LevelList);
    }

    /// <summary>
    /// A start loop level is clamped to the nearer end of the level order: with four packaged
    /// levels, 9 becomes 4 and 0 becomes 1. A negative cooldown goes back to 60 rather than to 0.
    /// The lowest int is among the prices because negating it overflows. The Path price row stops
    /// before the replacement amount, so that amount isn't checked there.
    /// </summary>
    [Theory]
    [InlineData("""{ "Parameters": "not json" }""", "Remote \"Parameters\" is not a valid Parameters")]
    [InlineData("""{ "Parameters": { "m_StartLoopLevel": 9 } }""", "Remote \"Parameters\".m_StartLoopLevel is 9, outside 1..4; 4 is used instead.")]
    [InlineData("""{ "Parameters": { "m_StartLoopLevel": 0 } }""", "Remote \"Parameters\".m_StartLoopLevel is 0, outside 1..4; 1 is used instead.")]
    [InlineData("""{ "Parameters": { "m_SpeedBoostCooldown": -5 } }""", "Remote \"Parameters\".m_SpeedBoostCooldown is -5; 60 is used instead.")]
    [InlineData("""{ "Parameters": { "m_StartLevel": -2 } }""", "Remote \"Parameters\".m_StartLevel is -2, below 1; 1 is used instead.")]
    [InlineData("""{ "LevelOrder": { "m_LevelList": [] } }""", "Remote \"LevelOrder\".m_LevelList is empty; the packaged level order is used instead.")]
    [InlineData("""{ "Incremental": { "m_List": [ { "m_Id": "Path", "m_Values": [] } ] } }""", "Remote \"Incremental\".Path has no levels; the packaged ladder is used instead.")]
    [InlineData("""{ "Incremental": { "m_List": [ { "m_Id": "Path", "m_Values": [ { "m_Cost": 0 }, { "m_Cost": -2147483648 } ] } ] } }""", "Remote \"Incremental\".Path.m_Values[1].m_Cost is -2147483648, a negative price; price ")]
    [InlineData("""{ "Incremental": { "m_List": [ { "m_Id": "Typo", "m_Values": [ { "m_Cost": 0 }, { "m_Cost": -5 } ] } ] } }""", "Remote \"Incremental\".Typo.m_Values[1].m_Cost is -5, a negative price; price 0 is used instead.")]
    public void Unusable_remote_values_are_replaced_with_a_warning_naming_the_key(string config, string warning)
    {
        // Guards against a bad remote configuration breaking the boot or passing unusable values on.
        using var kit = WithConfig(config);
        var remote = RemoteVariables.Instance!;
        remote.Initialize();
        Assert.True(remote.m_IsReady);
        // On failure the second argument prints every logged message, showing what was warned
        // instead.
        Assert.True(kit.Logged(LogKind.Warning, warning), string.Join("\n", kit.Log.Select(l => l.Message)));
        var p = remote.m_Parameters;
        // The upper bound is the count of the list now in use, so the two records must agree with
        // each other after mending.
        Assert.InRange(p.m_StartLoopLevel, 1, remote.m_LevelOrderData.m_LevelList.Count);
        Assert.True(p.m_SpeedBoostCooldown >= 0);
        Assert.NotEmpty(remote.m_LevelOrderData.m_LevelList);
        Assert.All(remote.m_IncrementalData.m_List, l => Assert.NotEmpty(l.m_Values));
        Assert.All(remote.m_IncrementalData.m_List, l => Assert.All(l.m_Values, v => Assert.True(v.m_Cost >= 0)));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/urandom")]
    public void A_configuration_that_is_not_a_file_is_refused_at_once_and_the_packaged_values_serve(string kind)
    {
        // Guards against a pipe hanging the boot or a device filling memory.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("velmo-remote-").FullName;
        var path = Path.Combine(dir, "remote-config.json");
        Velmo.Tests.Engine.GuardedFileTests.Plant(path, kind);
        using var kit = new TestKit(remoteConfig: path);
        RemoteVariables.Instance!.Initialize();
        // Assert.Single fails on no match as well as on two, so the refusal must be logged exactly
        // once, with the full path.
        Assert.Single(kit.Log, l => l.Kind == LogKind.Warning && l.Message.Contains(path + " is unreadable", StringComparison.Ordinal));
        Assert.Equal(4, RemoteVariables.Instance!.m_LevelOrderData.m_LevelList.Count);
    }

    [Fact]
    public void An_unreadable_configuration_file_warns_once_and_the_packaged_values_serve()
    {
        // Guards against a broken file failing the boot silently or repeatedly.
        using var kit = WithConfig("{ this is not json");
        // Here the whole file fails to parse, unlike a file that parses but holds one bad entry,
        // so the warning names the file and not a key.
        RemoteVariables.Instance!.Initialize();
        Assert.Single(kit.Log, l => l.Kind == LogKind.Warning && l.Message.Contains("remote-config.json is unreadable", StringComparison.Ordinal));
        Assert.Equal(4, RemoteVariables.Instance!.m_LevelOrderData.m_LevelList.Count);
    }

    [Fact]
    public void Output_entries_are_matched_by_exact_key_and_the_first_of_two_wins()
    {
        // Guards against a missing output entry failing, or a duplicate entry being the one read.
        using var kit = WithConfig("""{ "LevelOrder": { "m_LevelList": ["Level2"] } }""");
        var remote = RemoteVariables.Instance!;
        // The last entry starts with a level list of its own. If the later duplicate were read,
        // the order would be X; if it were written to, its text would change. Level2 in the record
        // and an untouched third entry rule out both.
        remote.m_OutPuts = [new() { m_Key = "Parameters" }, new() { m_Key = "LevelOrder" }, new() { m_Key = "LevelOrder", m_OutPut = "{\"m_LevelList\":[\"X\"]}" }];
        remote.Initialize();
        Assert.Equal(["Level2"], remote.m_LevelOrderData.m_LevelList);
        Assert.Equal("{\"m_LevelList\":[\"X\"]}", remote.m_OutPuts[2].m_OutPut);
        Assert.Equal(4, remote.m_IncrementalData.m_List.Count); // no "Incremental" entry: the record stays
    }
}
