/*
 * Loads a small folder of stations and routes from JSON and checks how the engine's data assets
 * are resolved, cached and copied. LoadTransit writes the files into the kit's packaged root,
 * registers the folder's names with their types, and then loads it; Named picks one asset from the
 * result. The data holds a reference cycle, an unknown name, an asset with no file and a file cut
 * short, and each test looks at some of these cases. Every test has its own kit, so edits and
 * destroyed assets do not carry over to another.
 */
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class DataAssetTests
{
    private const string Folder = "Transit/Assets";

    [Fact]
    public void A_folder_loads_its_files_with_references_by_name_even_in_cycles()
    {
        // Guards against references resolving to stray copies, cycles failing, or unknown names breaking the load.
        using var kit = new EngineTestKit();
        var assets = LoadTransit(kit);
        var central = Named<Station>(assets, "central");
        var harbor = Named<Station>(assets, "harbor");
        var loop = Named<Route>(assets, "loop");
        var express = Named<Route>(assets, "express");

        Assert.Equal("Central", central.Title);
        Assert.Equal(6, central.Platforms);
        // The cycle: central's Main is loop, and loop's Home is central. Both ends must be the one
        // loaded instance, which Assert.Same proves and equal contents would not.
        Assert.Same(loop, central.Main);
        Assert.Same(central, loop.Home);
        Assert.Same(harbor, express.Home);
        // The file lists three routes. The unknown "ghost" is dropped from the list with a
        // warning, not kept as a null entry, and the order of the others stays.
        Assert.Equal([loop, express], central.Routes);
        Assert.True(kit.Logged(LogKind.Warning, "'ghost'"));
        Assert.Equal(12.5f, loop.Length);
        Assert.Equal([1, 2, 3], loop.Stops);
        Assert.Equal([6, 7], central.Timetable.Hours);
        // Departure is a record, so this compares Line and Minute by value, not by instance.
        Assert.Equal(new Departure("L1", 5), Assert.Single(central.Timetable.Departures));
        // No file: the type's own defaults.
        Assert.Equal(2, harbor.Platforms);
        Assert.Equal("harbor", harbor.name);
    }

    [Fact]
    public void A_broken_file_is_logged_by_name_and_its_asset_keeps_its_defaults()
    {
        // Guards against one bad file aborting the folder, half-applying its values, or failing without naming itself.
        using var kit = new EngineTestKit();
        var assets = LoadTransit(kit);
        var depot = Named<Station>(assets, "depot");

        Assert.Contains(kit.Log, l => l.Kind == LogKind.Error && l.Message.Contains("depot.json", StringComparison.Ordinal));
        // The broken file holds a complete Title, "Depot", before it breaks off at Platforms. An
        // empty title therefore shows that nothing read before the error was applied.
        Assert.Equal("", depot.Title);
        Assert.Equal(2, depot.Platforms);
        Assert.Equal("Central", Named<Station>(assets, "central").Title);
    }

    [Fact]
    public void Loading_a_folder_again_gives_the_same_instances_less_destroyed_ones()
    {
        // Guards against a second request re-reading the files, so edits made to loaded assets would be lost.
        using var kit = new EngineTestKit();
        // ToList takes a separate list, so destroying depot below cannot remove it from the set
        // used for comparison.
        var first = LoadTransit(kit).ToList();
        var loop = Named<Route>(first, "loop");
        // The file says 12.5, so finding 99 after the second load shows that the value came from
        // the instance in memory.
        loop.Length = 99f;
        kit.Engine.DataAssets.Destroy(Named<Station>(first, "depot"));

        var second = kit.Engine.DataAssets.LoadFolder(Folder);

        // Compares in order, so the remaining assets must also come back in the same sequence as
        // before.
        Assert.Equal(first.Where(a => a.name != "depot"), second);
        Assert.Equal(99f, Named<Route>(second, "loop").Length);
    }

    [Fact]
    public void A_copy_owns_its_plain_data_and_shares_the_assets_it_refers_to()
    {
        // Guards against copies sharing lists or records with the source, splitting one list held twice, or duplicating the assets they point at.
        using var kit = new EngineTestKit();
        var assets = LoadTransit(kit);
        var central = Named<Station>(assets, "central");
        // Two fields now hold one list. The last assertion checks that the copy has this same
        // sharing among its own fields, with a single new list behind both.
        central.OpenHours = central.Timetable.Hours;
        // Copying a destroyed asset is allowed, and the copy must start out alive, without taking
        // over the destroyed state.
        kit.Engine.DataAssets.Destroy(central);

        var copy = kit.Engine.DataAssets.Copy(central);
        // Removes loop from the copy only, so express moves to index 0 there while it stays at
        // index 1 in the source.
        copy.Routes.RemoveAt(0);
        copy.Timetable.Hours.Add(23);
        // Departure is immutable, so "with" builds a new record and puts it in the copy's list.
        // The source keeps Minute 5 only if the lists themselves are separate.
        copy.Timetable.Departures[0] = copy.Timetable.Departures[0] with { Minute = 50 };

        Assert.NotSame(central, copy);
        Assert.False(copy.IsDestroyed);
        Assert.Equal("central", copy.name);
        Assert.Same(central.Main, copy.Main);
        Assert.Same(central.Routes[1], copy.Routes[0]);
        Assert.Equal(2, central.Routes.Count);
        Assert.NotSame(central.Timetable, copy.Timetable);
        Assert.Equal([6, 7], central.Timetable.Hours);
        Assert.Equal(5, central.Timetable.Departures[0].Minute);
        Assert.Same(copy.Timetable.Hours, copy.OpenHours);
    }

    private static IReadOnlyList<DataAsset> LoadTransit(EngineTestKit kit)
    {
        var dir = Path.Combine(kit.PackagedRoot, Folder);
        Directory.CreateDirectory(dir);
        // References are written as plain asset names, such as "loop", and resolved against the
        // names registered below. The note and the trailing comma are there on purpose: strict
        // JSON would reject both.
        File.WriteAllText(Path.Combine(dir, "central.json"), """
            {
              // Designers leave notes and trailing commas.
              "Title": "Central",
              "Platforms": 6,
              "Main": "loop",
              "Routes": ["loop", "express", "ghost"],
              "Timetable": { "Hours": [6, 7], "Departures": [{ "Line": "L1", "Minute": 5 }] },
            }
            """);
        File.WriteAllText(Path.Combine(dir, "loop.json"), """{ "Length": 12.5, "Home": "central", "Stops": [1, 2, 3] }""");
        File.WriteAllText(Path.Combine(dir, "express.json"), """{ "Home": "harbor" }""");
        // Stops right after the Platforms key, with no value and no closing brace, so parsing
        // fails after Title has been read.
        File.WriteAllText(Path.Combine(dir, "depot.json"), """{ "Title": "Depot", "Platforms": """);
        // Registration gives each name its type, which the JSON does not state. "harbor" is
        // registered without a file, which is how it comes to load with defaults only.
        kit.Engine.DataAssets.RegisterFolder(new PackagedFolder(Folder)
            .Add<Station>("central")
            .Add<Station>("harbor")
            .Add<Station>("depot")
            .Add<Route>("loop")
            .Add<Route>("express"));
        return kit.Engine.DataAssets.LoadFolder(Folder);
    }

    /// <summary>
    /// Fails when the name is missing, occurs twice, or belongs to another type; IsType accepts the
    /// exact type only, not a subclass.
    /// </summary>
    private static T Named<T>(IEnumerable<DataAsset> assets, string name) where T : DataAsset
        => Assert.IsType<T>(Assert.Single(assets, a => a.name == name));

    /// <summary>
    /// The initial values matter: the tests expect Title "" and Platforms 2 wherever a file is
    /// absent or broken.
    /// </summary>
    internal sealed class Station : DataAsset
    {
        public string Title = "";
        public int Platforms = 2;
        public Route? Main = null;
        public List<Route> Routes = [];
        public Timetable Timetable = new();
        public List<int>? OpenHours = null;
    }

    internal sealed class Route : DataAsset
    {
        public float Length = 1f;
        public Station? Home = null;
        public List<int> Stops = [];
    }

    /// <summary>
    /// Plain data, not an asset: a copy gets its own instance, while Station and Route references
    /// stay shared.
    /// </summary>
    internal sealed record Timetable
    {
        public List<int> Hours = [];
        public List<Departure> Departures = [];
    }

    internal sealed record Departure(string Line, int Minute);
}
