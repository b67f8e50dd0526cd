namespace Velmo.Engine;

/// <summary>The analytics service's app instance; obtaining the default one sets the client up.</summary>
public sealed class AnalyticsServiceApp
{
    public const string DefaultName = "[DEFAULT]";

    internal AnalyticsServiceApp(string name) => Name = name;

    public string Name { get; }
}
