using System.Globalization;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>
/// What the road card buys, in the player's terms: a longer road takes longer to drive round, so
/// the income per second first drops; what it gives is room for more cars ("+4 CARS"). Written
/// from the level's layouts whenever the layout or the level changes.
/// </summary>
public sealed class RoadGainLabel : Component
{
    public TextLabel? m_Text;
    private int _shownFrom = -1;
    private SplineManager? _road;

    protected override void OnEnable() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (m_Text is null) return;
        var road = LevelManager.Instance?.m_SplineManager;
        if (road is null) return;
        var at = road.m_CurrentSplineNumber;
        if (road == _road && at == _shownFrom) return;
        (_road, _shownFrom) = (road, at);
        var splines = road.m_Splines;
        var gain = at >= 0 && at + 1 < splines.Count ? splines[at + 1].m_MaxCar - splines[at].m_MaxCar : 0;
        m_Text.Text = gain > 0 ? "+" + gain.ToString(CultureInfo.InvariantCulture) + " CARS" : "";
    }
}
