using Velmo.Content;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.Levels;

public class CarCatalogueTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData("{\"CarLevel1\":{},\"CarLevel2\":{},\"CarLevel13\":{},\"SpecialCar\":{},\"CarLevelX\":{},\"CarLevel0\":{}}", 3, null)]
    [InlineData("// a note\n{\"CarLevel1\":{}}", 1, null)]
    [InlineData("{\"SpecialCar\":{}}", 10, null)]
    [InlineData("{ torn", 10, "could not be read")]
    public void The_car_levels_are_the_ones_the_file_writes(string json, int levels, string? warning)
    {
        // Guards against a car level added to the data never reaching the road, or a torn file leaving the game without cars.
        var root = Path.Combine(_kit.DataDir, "packaged");
        Directory.CreateDirectory(Path.Combine(root, "Programming", "Assets"));
        File.WriteAllText(Path.Combine(root, "Programming", "Assets", "Cars.json"), json);
        var names = CarCatalogue.LevelNames(root);
        Assert.Equal(levels, names.Length);
        Assert.All(names, n => Assert.StartsWith("CarLevel", n));
        if (warning is not null) Assert.True(_kit.Logged(LogKind.Warning, warning));
    }

    [Fact]
    public void Every_packaged_car_level_drives_on_the_road()
    {
        // Guards against a packaged car level the spawner does not know: three cars of the level below would never merge into it.
        _kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[10,1]}", until: () => TestKit.Playing);
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        Assert.Equal(CarCatalogue.LevelNames(AppContext.BaseDirectory).Length, spawner.TopLevel);
        Assert.False(_kit.Logged(LogKind.Warning, "above the top car level"));
    }
}
