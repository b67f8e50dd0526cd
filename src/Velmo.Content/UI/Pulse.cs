using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Gently pulses its object's size, to draw the eye to a call to action.</summary>
public sealed class Pulse : Component
{
    public float Amount = 0.06f;
    public float Speed = 5f;
    private float _t;

    protected override void OnFrame()
    {
        _t += Time.UnscaledDeltaTime;
        var s = 1f + Amount * MathF.Sin(_t * Speed);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
