/// <summary>One change on the road, told to whoever shows it (the HUD, the tutorial's hints).</summary>
public readonly record struct RoadNews(RoadChange Change, int Level = 0);
