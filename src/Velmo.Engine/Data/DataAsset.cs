using System.Text.Json.Serialization;

namespace Velmo.Engine;

/// <summary>
/// Designer data that lives outside scenes (a scriptable asset): plain public fields, a name,
/// loaded from the packaged folder or created at run time.
/// </summary>
public abstract class DataAsset
{
    [JsonIgnore] public string name = "";

    [JsonIgnore] internal DataAssetStore? store;
    [JsonIgnore] internal bool destroyed;

    /// <summary>Destroyed, or its engine has shut down.</summary>
    [JsonIgnore] public bool IsDestroyed => destroyed || (store?.IsDisposed ?? false);

    /// <summary>A shallow clone, the first step of a copy.</summary>
    internal DataAsset MemberwiseCopy() => (DataAsset)MemberwiseClone();

    public override string ToString() => $"{name} ({GetType().Name})";
}
