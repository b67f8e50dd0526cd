using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmo.Engine;

/// <summary>
/// Deep copies of plain records: every field, private ones included, and every nested record,
/// list, array and dictionary. References to engine objects (scene objects, components,
/// transforms, data assets other than the root, templates, delegates) are shared, not copied.
/// It looks at types at run time, so the game itself never calls it (a native build has no such
/// metadata): data assets are copied through their JSON metadata, the saved records by written-out copies.
/// </summary>
public static class DeepCopy
{
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it runs no constructor, so a record
    /// needs no parameterless one.
    /// </summary>
    private static readonly Func<object, object> Clone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    private static readonly Dictionary<Type, FieldInfo[]> Fields = [];
    private static readonly Dictionary<Type, bool> Flat = [];
    /// <summary>
    /// Guards both caches. The lock can be re-entered by its owner, which IsFlat needs when it
    /// recurses while holding it.
    /// </summary>
    private static readonly Lock Gate = new();

    [RequiresUnreferencedCode("Reads the fields of any type at run time.")]
    [RequiresDynamicCode("Makes lists and dictionaries of any type at run time.")]
    public static T Of<T>(T source) where T : class
        => (T)Copy(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance), root: true)!;

    [RequiresUnreferencedCode("Reads the fields of any type at run time.")]
    [RequiresDynamicCode("Makes lists and dictionaries of any type at run time.")]
    private static object? Copy(object? source, Dictionary<object, object> seen, bool root = false)
    {
        if (source is null) return null;
        var type = source.GetType();
        if (IsShared(type, root)) return source;
        // An object reached twice gets one copy, so shared references stay shared and cycles end.
        if (seen.TryGetValue(source, out var done)) return done;

        if (source is Array array)
        {
            var copy = (Array)array.Clone();
            // Recorded before the elements are filled, so an element that refers back to this
            // array finds the copy instead of recursing forever.
            seen[source] = copy;
            if (!IsFlat(type.GetElementType()!))
                for (var i = 0; i < copy.Length; i++) copy.SetValue(Copy(array.GetValue(i), seen), i);
            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)source;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            seen[source] = copy;
            var flat = IsFlat(type.GetGenericArguments()[0]);
            foreach (var item in list) copy.Add(flat ? item : Copy(item, seen));
            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)source;
            // Same key comparer, or a case-insensitive table would stop finding its keys.
            var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(source);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            seen[source] = copy;
            foreach (DictionaryEntry e in dict) copy[Copy(e.Key, seen)!] = Copy(e.Value, seen);
            return copy;
        }

        var clone = Clone(source);
        seen[source] = clone;
        // The clone already holds the right flat values, so only the other fields are rewritten.
        // For a struct, clone is a box and SetValue changes that box in place.
        if (!IsFlat(type))
            foreach (var f in FieldsOf(type, typeof(object)))
                if (!IsFlat(f.FieldType)) f.SetValue(clone, Copy(f.GetValue(source), seen));
        return clone;
    }

    /// <summary>
    /// Root lifts only the data asset rule; a component passed to Of still comes back as itself.
    /// </summary>
    private static bool IsShared(Type type, bool root) =>
        type == typeof(string) || type.IsPrimitive || type.IsEnum || type.IsPointer
        || typeof(Delegate).IsAssignableFrom(type)
        || typeof(Component).IsAssignableFrom(type)
        || type == typeof(SceneObject) || type == typeof(Transform) || type == typeof(ObjectTemplate)
        || type == typeof(Scene) || type == typeof(DataAssetStore) || type == typeof(VelmoEngine) || type == typeof(Type) || typeof(MemberInfo).IsAssignableFrom(type)
        || (!root && typeof(DataAsset).IsAssignableFrom(type));

    /// <summary>A type whose values can be copied bit for bit: nothing inside needs its own copy.</summary>
    [RequiresUnreferencedCode("Reads the fields of any type at run time.")]
    private static bool IsFlat(Type type)
    {
        if (type == typeof(string) || type.IsPrimitive || type.IsEnum) return true;
        if (!type.IsValueType) return false;
        lock (Gate)
        {
            if (Flat.TryGetValue(type, out var flat)) return flat;
            Flat[type] = false; // guards against recursion while the answer is worked out
            // A Vector3 holds three floats and is flat, so a Vector3 array needs only Array.Clone;
            // a struct with a List field is not flat, and its list gets copied.
            flat = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .All(f => f.FieldType == typeof(string) || f.FieldType.IsPrimitive || f.FieldType.IsEnum
                          || (f.FieldType.IsValueType && f.FieldType != type && IsFlat(f.FieldType)));
            Flat[type] = flat;
            return flat;
        }
    }

    [RequiresUnreferencedCode("Reads the fields of any type at run time.")]
    private static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        lock (Gate)
        {
            // The cache key holds no stop type, so only full lists are stored; a shortened one
            // would make later deep copies miss fields.
            if (stopAt == typeof(object) && Fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // GetFields on a derived type omits the private fields of its bases, so each level is
            // asked for its own.
            for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var fields = list.ToArray();
            if (stopAt == typeof(object)) Fields[type] = fields;
            return fields;
        }
    }
}
