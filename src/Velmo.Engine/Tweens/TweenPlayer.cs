namespace Velmo.Engine;

/// <summary>Runs the tweens of its object each frame; they pause while the object is inactive.</summary>
public sealed class TweenPlayer : Component
{
    private readonly List<Tween> _tweens = [];

    /// <summary>Tweens running or waiting on their delay.</summary>
    public int Count => _tweens.Count;

    internal Tween Play(Tween tween)
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var old = _tweens[i];
            if (ReferenceEquals(old.target, tween.target) && old.property == tween.property)
            {
                old.Kill();
                _tweens.RemoveAt(i);
            }
        }
        _tweens.Add(tween);
        return tween;
    }

    protected internal override void OnFrame()
    {
        var time = SceneObject.Engine.Time;
        // Index loop: a completion callback may start another tween here.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Advance(t.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime)) continue;
            var at = _tweens.IndexOf(t);
            if (at >= 0) _tweens.RemoveAt(at);
            if (at <= i) i--;
        }
    }
}
