using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A value moving from where it is when the tween begins (after its delay) to a target, over a
/// duration of the game's scaled time with <see cref="Easing.Default"/>. Started through the
/// <see cref="Tweens"/> helpers; a new tween of the same property of the same target replaces the
/// running one, so a second move starts from wherever the first had got to.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;

    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    /// <summary>Runs on real time, unaffected by the time scale (menus over a paused game).</summary>
    public bool IgnoreTimeScale { get; private set; }
    /// <summary>Seconds since the tween was started, its delay included.</summary>
    public float Elapsed { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }

    internal object? target;
    internal int property;
    private bool _begun;

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed or replaced).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> puts the value at its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete) Finish();
        IsPlaying = false;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds; false once it has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying) return false;
        Elapsed += float.IsFinite(dt) ? Math.Max(0f, dt) : 0f;
        if (Elapsed < Delay) return true;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        var run = Elapsed - Delay;
        if (Duration <= 0f || run >= Duration)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, run / Duration));
        return true;
    }

    private void Finish()
    {
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        Apply(1f);
        IsPlaying = false;
        IsComplete = true;
        if (_onComplete is null) return;
        try { _onComplete(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Takes the starting value.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value for an eased share <paramref name="k"/> of the way.</summary>
    private protected abstract void Apply(float k);
}

internal sealed class VectorTween(Func<Vector3> get, Action<Vector3> set, Vector3 to) : Tween
{
    private Vector3 _from;
    private protected override void Begin() => _from = get();
    private protected override void Apply(float k) => set(_from + (to - _from) * k);
}

internal sealed class FloatTween(Func<float> get, Action<float> set, float to) : Tween
{
    private float _from;
    private protected override void Begin() => _from = get();
    private protected override void Apply(float k) => set(_from + (to - _from) * k);
}
