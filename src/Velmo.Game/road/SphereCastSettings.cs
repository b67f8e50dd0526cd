namespace Velmo.Plugins.Raycaster;

/// <summary>The radius of a sphere cast.</summary>
[Serializable]
public class SphereCastSettings
{
    public float m_Radius = 0.5f;
}
