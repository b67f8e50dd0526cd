using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>The car data per level, from the packaged data, each with its template.</summary>
public static class CarCatalogue
{
    public const string File = "Cars";

    public static IEnumerable<CarDataScript> Levels(VelmoEngine engine)
    {
        var all = engine.DataAssets.LoadFolder(SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder);
        var list = new List<CarDataScript>();
        foreach (var a in all)
            if (a is CarDataScript c && c.name.StartsWith("CarLevel", StringComparison.Ordinal)) list.Add(c);
        list.Sort((a, b) => a.m_Level.CompareTo(b.m_Level));
        foreach (var c in list)
        {
            DesignChecks.Car(engine, c);
            c.m_CarTemplate ??= CarTemplates.For(c);
        }
        return list;
    }

    public static ObjectTemplate? SpecialTemplate(VelmoEngine engine)
    {
        foreach (var a in engine.DataAssets.LoadFolder(SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder))
            if (a is CarDataScript { name: "SpecialCar" } c)
            {
                DesignChecks.Car(engine, c);
                return c.m_CarTemplate ??= CarTemplates.For(c, special: true);
            }
        return null;
    }
}
