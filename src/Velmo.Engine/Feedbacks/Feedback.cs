using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>One effect of a feedback player.</summary>
public abstract class Feedback
{
    /// <summary>Seconds of game time between the player's Play and this effect.</summary>
    public float Delay;

    public virtual void Initialize(FeedbackPlayer owner) { }

    public abstract void Play(FeedbackPlayer owner);
}
