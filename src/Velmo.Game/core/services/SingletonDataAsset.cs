using Velmo.Engine;

namespace Velmo.Core.Utilities;

/// <summary>
/// One data asset per type T, reached as <see cref="Instance"/>: the first of its type among the
/// assets of the packaged folder "Programming/Assets", which is loaded on the first lookup.
/// Each engine keeps its own: <see cref="Instance"/> answers for the engine in use.
/// </summary>
public abstract class SingletonDataAsset<T> : DataAsset where T : SingletonDataAsset<T>
{
    public const string PackagedFolder = "Programming/Assets";

    /// <summary>The packaged folder's assets as loaded for this type in the engine in use; kept so they stay loaded.</summary>
    protected static List<DataAsset> m_Scriptables => VelmoEngine.InUse?.Services.GetOrAdd<Slot>().Assets ?? [];

    private VelmoEngine? _engine;

    /// <summary>
    /// The engine whose packaged folder holds this asset, known once <see cref="Instance"/> found it:
    /// its files and services are that engine's. An asset made by hand answers for the engine in use.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public VelmoEngine Engine => _engine ?? VelmoEngine.Current;

    public static T? Instance
    {
        get
        {
            var engine = VelmoEngine.InUse;
            if (engine is null) return null;
            var slot = engine.Services.GetOrAdd<Slot>();
            if (slot.Found is { IsDestroyed: false } live) return live;
            var assets = slot.Assets;
            assets.RemoveAll(static a => a.IsDestroyed);
            if (assets.Count == 0) assets.AddRange(engine.DataAssets.LoadFolder(PackagedFolder));
            slot.Found = null;
            foreach (var asset in assets)
            {
                if (asset is T t)
                {
                    t._engine = engine;
                    slot.Found = t;
                    break;
                }
            }
            return slot.Found;
        }
        set => throw new NotImplementedException($"{typeof(T).Name}.Instance is found, never assigned.");
    }

    /// <summary>One engine's packaged assets as loaded for this type (kept so they stay loaded) and the one found.</summary>
    private sealed class Slot
    {
        public readonly List<DataAsset> Assets = [];
        public T? Found;
    }
}
