using Velmo.Core.Utilities;

namespace Velmo.Data;

/// <summary>Build settings that are not remote.</summary>
public class LocalVariables : SingletonDataAsset<LocalVariables>
{
    public ProductionType m_ProductionType = ProductionType.SoftLaunch;
}
