using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velmo.Engine;

/// <summary>
/// Copies of data assets through their JSON metadata (written at build time), so they need no
/// look at types at run time: the asset is cloned as it stands, then every member its JSON has
/// (lists, arrays, dictionaries, nested records) gets copies of its own. Other assets and engine
/// objects are shared; a nested value with no way to make one (an immutable record) is shared.
/// </summary>
internal static class DataCopy
{
    /// <summary>Sets each JSON member of <paramref name="to"/> to the value <paramref name="from"/> holds (shallow).</summary>
    public static void Members(JsonTypeInfo info, object from, object to)
    {
        foreach (var p in info.Properties)
            if (p.Get is not null && p.Set is not null) p.Set(to, p.Get(from));
    }

    public static DataAsset Of(DataAsset source, JsonSerializerOptions options)
    {
        var copy = source.MemberwiseCopy();
        var seen = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [source] = copy };
        if (Info(source.GetType(), options) is { } info)
            foreach (var p in info.Properties)
                if (p.Get is not null && p.Set is not null) p.Set(copy, Value(p.Get(copy), options, seen));
        return copy;
    }

    private static object? Value(object? value, JsonSerializerOptions options, Dictionary<object, object> seen)
    {
        if (value is null or string or DataAsset or Component or SceneObject or Transform or ObjectTemplate or Scene or Delegate or Type) return value;
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (seen.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            seen[value] = copy;
            if (!type.GetElementType()!.IsValueType)
                for (var i = 0; i < copy.Length; i++) copy.SetValue(Value(array.GetValue(i), options, seen), i);
            return copy;
        }

        var info = Info(type, options);
        if (info?.CreateObject is null) return value;
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Enumerable when value is IList list:
            {
                var copy = (IList)info.CreateObject();
                seen[value] = copy;
                foreach (var item in list) copy.Add(Value(item, options, seen));
                return copy;
            }
            case JsonTypeInfoKind.Dictionary when value is IDictionary dictionary:
            {
                var copy = (IDictionary)info.CreateObject();
                seen[value] = copy;
                foreach (DictionaryEntry e in dictionary) copy[Value(e.Key, options, seen)!] = Value(e.Value, options, seen);
                return copy;
            }
            case JsonTypeInfoKind.Object:
            {
                var copy = info.CreateObject();
                seen[value] = copy;
                foreach (var p in info.Properties)
                    if (p.Get is not null && p.Set is not null) p.Set(copy, Value(p.Get(value), options, seen));
                return copy;
            }
            default:
                return value;
        }
    }

    private static JsonTypeInfo? Info(Type type, JsonSerializerOptions options)
    {
        try { return options.GetTypeInfo(type); }
        catch (NotSupportedException)
        {
            EngineLog.Warning($"Data of type {type.FullName} has no JSON metadata; the copy shares it with the source.");
            return null;
        }
    }
}
