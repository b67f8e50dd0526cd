/*
 * Holds the build-time JSON metadata against reflection, which serves as the reference. One test
 * looks for data asset types without metadata, one loads the packaged folder both ways and
 * compares, and one copies each asset and looks for objects shared with its source. Json writes an
 * asset through the Reflected options, where NamesForReferences swaps referenced assets for their
 * names, so two assets can be compared as text. Shared covers what text cannot show: whether equal
 * values are the same object.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

/// <summary>The native build reads and copies data assets only through the metadata written at build time.</summary>
public sealed class PackagedMetadataTests
{
    // Reflection on the test side: the reference the metadata is held against.
    private static readonly JsonSerializerOptions Reflected = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NamesForReferences } },
        Converters = { new JsonStringEnumConverter() },
    };

    [Theory]
    [InlineData("Velmo.Game")]
    [InlineData("Velmo.Content")]
    public void Every_data_asset_type_has_build_time_metadata(string assemblyName)
    {
        // Guards against a data-asset type added without metadata: the native build would log it unreadable and play on its defaults.
        var missing = Assembly.Load(assemblyName).GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(DataAsset)))
            .Where(t => GameAssetsJson.Default.GetTypeInfo(t) is null && ContentAssetsJson.Default.GetTypeInfo(t) is null)
            .Select(t => t.FullName);
        // The query is lazy and runs here; a failure lists the full names of the types that lack
        // metadata.
        Assert.Empty(missing);
    }

    [Fact]
    public void The_packaged_folder_reads_through_metadata_alone_exactly_as_by_reflection()
    {
        // Guards against the native build reading a designer value differently (a field skipped, an enum or a reference lost).
        using var byMetadata = new EngineTestKit();
        using var byReflection = new EngineTestKit();
        var root = AppContext.BaseDirectory;
        // This replaces the kit's own empty packaged folder with the test's output folder, where
        // the real assets are looked up.
        byMetadata.Engine.DataAssets.PackagedRoot = root;
        // With the fallback on, a type missing from the metadata could be read by reflection and
        // the comparison would prove nothing.
        byMetadata.Engine.DataAssets.ReflectionFallback = false;
        byMetadata.Engine.DataAssets.UseJsonMetadata(GameAssetsJson.Default);
        byMetadata.Engine.DataAssets.UseJsonMetadata(ContentAssetsJson.Default);
        byMetadata.Engine.DataAssets.RegisterFolder(GameContent.PackagedAssets(root));
        // This engine is given no metadata and keeps its fallback setting, so it supplies the
        // expected values.
        byReflection.Engine.DataAssets.PackagedRoot = root;
        byReflection.Engine.DataAssets.RegisterFolder(GameContent.PackagedAssets(root));

        var read = byMetadata.Engine.DataAssets.LoadFolder(GameContent.PackagedAssets(root).Path);
        var expected = byReflection.Engine.DataAssets.LoadFolder(GameContent.PackagedAssets(root).Path);

        // Both sides are written by the same reflection options, so a difference comes from the
        // reading. The comparison also covers the number and order of assets.
        Assert.Equal(expected.Select(a => (a.name, Json(a))), read.Select(a => (a.name, Json(a))));
        Assert.DoesNotContain(byMetadata.Log, l => l.Kind is LogKind.Error or LogKind.Warning);
    }

    [Fact]
    public void A_copy_through_metadata_alone_equals_its_source_and_shares_nothing_it_could_change()
    {
        // Guards against a native-build copy losing values, or sharing a list or a nested record with its source.
        using var kit = new EngineTestKit();
        var root = AppContext.BaseDirectory;
        var store = kit.Engine.DataAssets;
        store.PackagedRoot = root;
        store.ReflectionFallback = false;
        store.UseJsonMetadata(GameAssetsJson.Default);
        store.UseJsonMetadata(ContentAssetsJson.Default);
        store.RegisterFolder(GameContent.PackagedAssets(root));

        foreach (var source in store.LoadFolder(GameContent.PackagedAssets(root).Path))
        {
            var copy = store.Copy(source);
            // Equal text shows that the values survived, but it would also be equal if the copy
            // pointed into its source; Shared checks that.
            Assert.Equal(Json(source), Json(copy));
            Assert.Equal(source.name, copy.name);
            // The list is needed because Shared is lazy and fills the seen set as it runs: a
            // second pass over it would find the source already seen and yield nothing.
            var shared = Shared(source, copy, []).ToList();
            Assert.True(shared.Count == 0, $"{source.name} shares {string.Join(", ", shared)}");
        }
    }

    // Other assets are written by name, as the files hold them.
    private static void NamesForReferences(JsonTypeInfo info)
    {
        // Only object contracts have properties to adjust; lists, dictionaries and plain values
        // pass through unchanged.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            // Each converter is closed over the declared type, because a JsonConverter accepts
            // just its exact T by default. A property of asset type T gets ByName of T and a List
            // of T gets NamesOf of T; other collections of assets keep their normal form.
            if (typeof(DataAsset).IsAssignableFrom(p.PropertyType))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ByName<>).MakeGenericType(p.PropertyType))!;
            else if (p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(List<>)
                     && typeof(DataAsset).IsAssignableFrom(p.PropertyType.GetGenericArguments()[0]))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(NamesOf<>).MakeGenericType(p.PropertyType.GetGenericArguments()[0]))!;
        }
    }

    private sealed class ByName<T> : JsonConverter<T> where T : DataAsset
    {
        /// <summary>
        /// Reflected is used for writing alone, so reading is refused outright; a name is not
        /// enough to rebuild an asset.
        /// </summary>
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();
        /// <summary>
        /// A null reference does not reach this method: the serializer writes null itself for
        /// reference types.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.name);
    }

    private sealed class NamesOf<T> : JsonConverter<List<T>> where T : DataAsset
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();
        /// <summary>
        /// Two assets named "a" and "b" become ["a","b"], so order and count still take part in the
        /// comparison. Entries must not be null.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
            => JsonSerializer.Serialize(writer, value.Select(v => v.name), options);
    }

    /// <summary>
    /// The runtime type is passed because serializing as DataAsset would leave out the fields of
    /// the derived types.
    /// </summary>
    private static string Json(DataAsset asset) => JsonSerializer.Serialize(asset, asset.GetType(), Reflected);

    /// <summary>Public members (fields and lists, nested) that the copy holds as the very same mutable object as the source.</summary>
    private static IEnumerable<string> Shared(object source, object copy, HashSet<object> seen)
    {
        // An object already walked is not entered again, which ends the recursion when objects
        // refer back to each other.
        if (!seen.Add(source)) yield break;
        // Inherited public fields are included, properties are not. A List has no public fields,
        // so its elements are compared below, from the field that holds it.
        foreach (var f in source.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.GetCustomAttribute<JsonIgnoreAttribute>() is not null) continue;
            var (a, b) = (f.GetValue(source), f.GetValue(copy));
            // Strings cannot change, value types are copied on assignment, and a reference to
            // another asset is meant to point at the same one.
            if (a is null || b is null || a is string || a is DataAsset || f.FieldType.IsValueType) continue;
            // A type without a public parameterless constructor counts as immutable here. Arrays
            // have no such constructor either but can be changed, hence their exception.
            if (a.GetType().GetConstructor(Type.EmptyTypes) is null && a is not Array) continue; // immutable records are shared
            // A shared object is reported once and not entered, since everything below it is
            // shared too.
            if (ReferenceEquals(a, b)) { yield return f.Name; continue; }
            foreach (var inner in Shared(a, b, seen)) yield return f.Name + "." + inner;
            if (a is System.Collections.IList la && b is System.Collections.IList lb)
                for (var i = 0; i < Math.Min(la.Count, lb.Count); i++)
                    if (la[i] is { } x && lb[i] is { } y && x is not string && x is not DataAsset && !x.GetType().IsValueType)
                    {
                        // Elements are paired by index and reported with their path, such as
                        // "Items[2]" for a shared element or "Items[2].Inner" for a shared object
                        // inside one.
                        if (ReferenceEquals(x, y)) yield return $"{f.Name}[{i}]";
                        else foreach (var inner in Shared(x, y, seen)) yield return $"{f.Name}[{i}].{inner}";
                    }
        }
    }
}
