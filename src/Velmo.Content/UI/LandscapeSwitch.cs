using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// Moves every part of a layout to its place for the canvas's shape the frame the shape changes,
/// hidden parts too, so a part shown later (a boost, a hint) already stands where it belongs.
/// </summary>
public sealed class LandscapeSwitch : Component
{
    public List<ShapedPlacement> m_Parts = [];
    /// <summary>Shown on a landscape canvas only.</summary>
    public List<SceneObject> m_LandscapeOnly = [];
    private bool? _landscape;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var landscape = SceneObject.Engine.Display.Landscape;
        if (landscape == _landscape) return;
        _landscape = landscape;
        foreach (var part in m_Parts) part.Apply();
        foreach (var only in m_LandscapeOnly) only.SetActive(landscape);
    }
}
