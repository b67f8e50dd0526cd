using System.Numerics;

namespace Velmo.Engine;

/// <summary>Starting tweens on transforms, rectangles and plain values.</summary>
public static class Tweens
{
    private const int LocalPositionProperty = 1, LocalScaleProperty = 2, AnchoredPositionProperty = 3, SizeProperty = 4;

    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public static Tween TweenLocalPosition(this Transform target, Vector3 to, float duration)
        => Start(target.SceneObject, target, LocalPositionProperty, duration, new VectorTween(() => target.LocalPosition, v => target.LocalPosition = v, to));

    public static Tween TweenLocalScale(this Transform target, Vector3 to, float duration)
        => Start(target.SceneObject, target, LocalScaleProperty, duration, new VectorTween(() => target.LocalScale, v => target.LocalScale = v, to));

    /// <summary>Moves a user-interface rectangle's position within its parent (its local position on the canvas).</summary>
    public static Tween TweenAnchoredPosition(this UIRect target, Vector2 to, float duration)
        => Start(target.SceneObject, target, AnchoredPositionProperty, duration,
            new VectorTween(() => new Vector3(target.AnchoredPosition, 0f), v => target.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0f)));

    public static Tween TweenSize(this UIRect target, Vector2 to, float duration)
        => Start(target.SceneObject, target, SizeProperty, duration,
            new VectorTween(() => new Vector3(target.SizeDelta, 0f), v => target.SizeDelta = new Vector2(v.X, v.Y), new Vector3(to, 0f)));

    /// <summary>
    /// Any float, read through <paramref name="get"/> when the tween begins and written through
    /// <paramref name="set"/>; <paramref name="key"/> names the property, so a second tween of it replaces the first.
    /// </summary>
    public static Tween TweenValue(this Component host, Func<float> get, Action<float> set, float to, float duration, object? key = null)
        => Start(host.SceneObject, key ?? new object(), 0, duration, new FloatTween(get, set, to));

    /// <summary>The tweens running on <paramref name="obj"/>, if any were started there.</summary>
    public static TweenPlayer? PlayerOf(SceneObject obj) => obj.GetComponent<TweenPlayer>();

    private static Tween Start(SceneObject host, object target, int property, float duration, Tween tween)
    {
        tween.target = target;
        tween.property = property;
        tween.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        var player = host.GetComponent<TweenPlayer>() ?? host.AddComponent<TweenPlayer>();
        return player.Play(tween);
    }
}
