namespace Velmo.Engine;

/// <summary>A camera; the one on an object tagged "MainCamera" is the main camera.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float FieldOfView = 60f;

    /// <summary>Width over height; unless set, the display's.</summary>
    public float? AspectOverride;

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
            var cams = Cameras;
            cams.Clear();
            VelmoEngine.Current.FindAll(cams);
            foreach (var c in cams)
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    [ThreadStatic] private static List<Camera>? _cameras;
    private static List<Camera> Cameras => _cameras ??= [];
}
