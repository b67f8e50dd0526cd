namespace Velmo.Engine;

/// <summary>
/// What a packaged data folder holds: entries of a data-asset type read from a JSON file named
/// after the asset, or assets built in code. The content declares it; the store loads it.
/// </summary>
public sealed class PackagedFolder(string path)
{
    internal readonly List<Entry> entries = [];

    /// <summary>The folder, relative to the packaged root (for example "Programming/Assets").</summary>
    public string Path { get; } = path;

    /// <summary>
    /// An asset named <paramref name="assetName"/>, read from "&lt;folder&gt;/&lt;assetName&gt;.json" if
    /// that file exists; with <paramref name="inFile"/>, from the member named after the asset in
    /// "&lt;folder&gt;/&lt;inFile&gt;.json", which groups small assets in one file.
    /// </summary>
    public PackagedFolder Add<T>(string assetName, string? inFile = null) where T : DataAsset, new()
    {
        entries.Add(new Entry(assetName, typeof(T), static () => new T(), null, inFile));
        return this;
    }

    /// <summary>Several assets of one type, each the member named after it in "&lt;folder&gt;/&lt;file&gt;.json".</summary>
    public PackagedFolder AddAll<T>(string file, IEnumerable<string> assetNames) where T : DataAsset, new()
    {
        foreach (var n in assetNames) Add<T>(n, file);
        return this;
    }

    /// <summary>An asset built in code, as it stands.</summary>
    public PackagedFolder Add(DataAsset asset)
    {
        entries.Add(new Entry(asset.name, asset.GetType(), null, asset, null));
        return this;
    }

    internal sealed record Entry(string Name, Type Type, Func<DataAsset>? Create, DataAsset? Prebuilt, string? InFile);
}
