using Velmo.Core.Data;
using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Tests.Core;

public sealed class Registered : SingletonComponent<Registered>
{
}

/// <summary>Like the game manager: its creation step does not register, so it is found by search.</summary>
public sealed class Searched : SingletonComponent<Searched>
{
    protected override void OnCreate() { }
}

public sealed class Item : DataAsset
{
    public int value;
}

public sealed class ItemDb : Database<ItemDb, Item>
{
}

public sealed class Tuning : SingletonDataAsset<Tuning>
{
    public int speed;
}

public class SingletonTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Second_component_of_a_registered_type_warns_with_the_type_name_and_the_first_stays()
    {
        // Guards against a later component stealing the slot.
        var first = new SceneObject("One").AddComponent<Registered>();
        var second = new SceneObject("Two").AddComponent<Registered>();
        Assert.Same(first, Registered.Instance);
        Assert.True(_kit.Logged(LogKind.Warning, "[SingletonComponent] Instance already set for type Velmo.Tests.Core.Registered"));
        Assert.False(second.IsDestroyed);
        Assert.True(second.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroyed_instance_is_replaced_by_search_and_unregistered_types_are_found_by_search()
    {
        // Guards against a destroyed singleton being handed out, and against search skipping inactive filters.
        var inactive = new SceneObject("Hidden");
        inactive.AddComponent<Searched>();
        inactive.SetActive(false);
        Assert.False(Searched.Exists());
        Assert.Null(Searched.Instance);

        var visible = new SceneObject("Shown").AddComponent<Searched>();
        Assert.Same(visible, Searched.Instance);

        var first = new SceneObject("R1").AddComponent<Registered>();
        var spare = new SceneObject("R2").AddComponent<Registered>();
        _kit.Engine.Destroy(first.SceneObject);
        _kit.Runner.RunFrames(1);
        Assert.False(Registered.Exists());
        Assert.Same(spare, Registered.Instance);
    }

    [Fact]
    public void Data_asset_singleton_moves_to_the_next_loaded_asset_when_its_own_is_destroyed()
    {
        // Guards against a destroyed data asset staying in use or the folder being loaded again.
        using var kit = new TestKit(loadBoot: false);
        var a = new Tuning { name = "A", speed = 1 };
        var b = new Tuning { name = "B", speed = 2 };
        kit.Engine.DataAssets.RegisterFolder(new PackagedFolder(SingletonDataAsset<Tuning>.PackagedFolder).Add(a).Add(b));
        Assert.Same(a, Tuning.Instance);

        kit.Engine.DataAssets.Destroy(a);
        Assert.Same(b, Tuning.Instance);
        Assert.Same(b, kit.Engine.DataAssets.LoadFolder(SingletonDataAsset<Tuning>.PackagedFolder).Single());
        Assert.Throws<NotImplementedException>(() => Tuning.Instance = b);
    }

    [Fact]
    public void Database_items_by_exact_name_earliest_first()
    {
        // Guards against case-insensitive lookups and against duplicates resolving to the later item.
        var db = new ItemDb { m_Items = [new Item { name = "Play", value = 1 }, new Item { name = "Play", value = 2 }] };
        Assert.Equal(1, db.GetItem("Play")!.value);
        Assert.Null(db.GetItem("play"));
        Assert.Null(db.GetItem("Missing"));
    }
}
