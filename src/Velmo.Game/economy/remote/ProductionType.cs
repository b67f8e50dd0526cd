namespace Velmo.Data;

/// <summary>The build's production stage; it switches the level-end flow.</summary>
public enum ProductionType
{
    Prototype = 0,
    SoftLaunch = 1,
    Launch = 2,
}
