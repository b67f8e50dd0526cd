using Velmo.Engine;

namespace Velmo.Core.Utilities;

/// <summary>
/// One data asset per type T, reached as <see cref="Instance"/>: the first of its type among the
/// assets of the packaged folder "Programming/Assets", which is loaded on the first lookup.
/// </summary>
public abstract class SingletonDataAsset<T> : DataAsset where T : SingletonDataAsset<T>
{
    public const string PackagedFolder = "Programming/Assets";

    private static T? _instance;

    /// <summary>The packaged folder's assets as loaded for this type; kept so they stay loaded.</summary>
    protected static readonly List<DataAsset> m_Scriptables = [];

    public static T? Instance
    {
        get
        {
            if (_instance is { IsCurrent: true }) return _instance;
            m_Scriptables.RemoveAll(static a => !a.IsCurrent);
            if (m_Scriptables.Count == 0 && VelmoEngine.HasCurrent)
                m_Scriptables.AddRange(VelmoEngine.Current.DataAssets.LoadFolder(PackagedFolder));
            _instance = null;
            foreach (var asset in m_Scriptables)
            {
                if (asset is T t)
                {
                    _instance = t;
                    break;
                }
            }
            return _instance;
        }
        set => throw new NotImplementedException($"{typeof(T).Name}.Instance is found, never assigned.");
    }
}
