using Velmo.Engine;

/// <summary>
/// What a car makes at its first use rather than when it is made, for the parts most cars never use:
/// the ad boost's effects (until the first ad boost) and the merge flight's feedback player (only the
/// cars that merge). One is shared by every car of a template.
/// </summary>
public sealed class CarMakers
{
    /// <summary>The ad boost's effects, two entries, made on the car at its first ad boost.</summary>
    public Func<CarScript, List<ParticleEffect>>? MakeAdBoosterFx;

    /// <summary>The merge flight's feedback player, made on the car as it starts its flight.</summary>
    public Func<CarScript, FeedbackPlayer>? MakeMergeFeedback;
}
