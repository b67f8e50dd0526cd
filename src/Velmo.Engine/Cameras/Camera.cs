namespace Velmo.Engine;

/// <summary>A camera; the one on an object tagged "MainCamera" is the main camera.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic;
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 500f;

    /// <summary>
    /// Where the view's centre line lands on the screen, from -1 to 1 across (right) and up: a picture
    /// framed off-centre, as when the interface covers one side of the screen. Zero: the middle.
    /// </summary>
    public System.Numerics.Vector2 LensShift;

    /// <summary>Width over height; unless set, the display's.</summary>
    public float? AspectOverride;

    /// <summary>Called by the host just before and just after this camera draws (per-camera render settings hook in here).</summary>
    public event Action<Camera>? PreRender;
    public event Action<Camera>? PostRender;

    public float Aspect
    {
        get
        {
            if (AspectOverride is { } a) return a;
            var d = SceneObject.Engine.Display;
            return d.Height > 0 ? d.Width / (float)d.Height : 1f;
        }
    }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in VelmoEngine.Current.Rendering.cameras)
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    public void RaisePreRender() => Handlers.Raise(PreRender, this);
    public void RaisePostRender() => Handlers.Raise(PostRender, this);

    protected internal override void OnEnable() => SceneObject.Engine.Rendering.cameras.Add(this);
    protected internal override void OnDisable() => SceneObject.Engine.Rendering.cameras.Remove(this);
}
