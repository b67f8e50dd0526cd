/// <summary>What a <see cref="RoadNews"/> reports.</summary>
public enum RoadChange
{
    /// <summary>The road's first frame: the tap hint may show.</summary>
    Opened = 0,
    /// <summary>A tap on the road (not on a control) that sped the cars up: the tap hint hides.</summary>
    Tapped = 1,
    /// <summary>The saved fleet starts coming back.</summary>
    FleetRestoring = 2,
    /// <summary>The whole saved fleet is back on the road.</summary>
    FleetRestored = 3,
    /// <summary>Play started past the tutorial: the next-map call and the boosts are on offer.</summary>
    PlayPastTutorial = 4,
    /// <summary>Three cars merged into one of <see cref="RoadNews.Level"/>; the merged car follows a second later.</summary>
    Merged = 5,
    /// <summary>The road went untapped for the tap check's time: the tap hint may show again.</summary>
    TapIdle = 6,
}
