using Velmo.Engine;

/// <summary>
/// The road's one outward event, per engine. The road and the merge logic know nothing of the
/// screens: they tell what changed, and the HUD decides what to show. A registry slot rather than
/// a component, so a listener in the interface scene and a raiser in a level scene find each other
/// whichever scene loads first.
/// </summary>
public sealed class RoadEvents
{
    /// <summary>Raised for each change, through the handler rule: a listener that throws is logged and the rest still hear it.</summary>
    public event Action<RoadNews>? Changed;

    /// <summary>The road events of <paramref name="engine"/>, made on first use.</summary>
    public static RoadEvents Of(VelmoEngine engine) => engine.Services.GetOrAdd<RoadEvents>();

    public void Raise(RoadNews _news) => Handlers.Raise(Changed, _news);
}
