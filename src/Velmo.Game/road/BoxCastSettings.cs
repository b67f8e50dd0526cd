using System.Numerics;

namespace Velmo.Plugins.Raycaster;

/// <summary>The size of a box cast.</summary>
[Serializable]
public class BoxCastSettings
{
    /// <summary>The full size of the box.</summary>
    public Vector3 m_Extens = Vector3.One;
}
