/*
 * While enabled, hooks the rendering of the camera on its own object: before drawing it saves the
 * engine's fog switch and sets it to AllowFog, and afterwards it puts the saved value back.
 */
using Velmo.Engine;

/// <summary>Switches the global fog on or off while its camera draws, and restores it after.</summary>
public class NoFogForCamera : Component
{
    public bool AllowFog;
    public bool FogOn;

    private Camera? _camera;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) return;
        _camera.PreRender += OnPreRender;
        _camera.PostRender += OnPostRender;
    }

    protected override void OnDisable()
    {
        if (_camera is null) return;
        _camera.PreRender -= OnPreRender;
        _camera.PostRender -= OnPostRender;
        _camera = null;
    }

    private void OnPreRender(Camera camera)
    {
        var fog = camera.SceneObject.Engine.Rendering.Fog;
        // Must be read before the next line overwrites the switch; a value set in FogOn beforehand
        // is lost here.
        FogOn = fog.Enabled;
        fog.Enabled = AllowFog;
    }

    private void OnPostRender(Camera camera) => camera.SceneObject.Engine.Rendering.Fog.Enabled = FogOn;
}
