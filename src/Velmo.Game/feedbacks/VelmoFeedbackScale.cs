using System.Collections;
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Feedbacks;

/// <summary>
/// Animates one target's local scale axis by axis along curves: the curves give the scale, are added to
/// the scale the target had, or ease it to a destination. The defaults make a short pop (1, 2.5, 1 in 0.2 s).
/// </summary>
public class VelmoFeedbackScale : Feedback
{
    public enum Modes { Absolute = 0, Additive = 1, ToDestination = 2 }

    public enum TimeScales { Scaled = 0, Unscaled = 1 }

    public Modes Mode = Modes.Absolute;
    public TimeScales TimeScale = TimeScales.Scaled;
    public Transform? AnimateScaleTarget;
    public float AnimateScaleDuration = 0.2f;
    public float RemapCurveZero = 1f;
    public float RemapCurveOne = 2f;
    /// <summary>Added to every curve value before remapping.</summary>
    public float Offset;
    public bool AnimateX = true;
    public Curve? AnimateScaleX = PopCurve();
    public bool AnimateY = true;
    public Curve? AnimateScaleY = PopCurve();
    public bool AnimateZ = true;
    public Curve? AnimateScaleZ = PopCurve();
    public bool AllowAdditivePlays;
    public Vector3 DestinationScale = new(0.5f);

    /// <summary>
    /// Shared by overlapping runs: a run that starts in the middle of another takes the scale of
    /// that moment as its base.
    /// </summary>
    public Vector3 InitialScale;
    public Vector3 NewScale;
    public Routine? RoutineHandle;

    // A routine stopped with its host leaves its handle behind; it no longer blocks.
    private bool Tracked => RoutineHandle is { IsDone: false };

    // The remap bounds of the play under way, so a play cut short can still be put at its end.
    private float _playZero;
    private float _playOne;

    private static Curve PopCurve() => FeedbackCurves.Smooth((0f, 0f), (0.3f, 1.5f), (1f, 0f));

    public override float FeedbackDuration
    {
        get => ApplyTimeMultiplier(AnimateScaleDuration);
        set => AnimateScaleDuration = value;
    }

    protected override void CustomInitialization(SceneObject _owner)
    {
        base.CustomInitialization(_owner);
        if (Active && AnimateScaleTarget is not null) InitialScale = AnimateScaleTarget.LocalScale;
    }

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        if (!Active || AnimateScaleTarget is null || !PlayerIsPlayable) return;
        var m = Timing.ConstantIntensity ? 1f : _feedbacksIntensity;
        if (Mode is Modes.Absolute or Modes.Additive)
        {
            if (!AllowAdditivePlays && Tracked) return;
            _playZero = m * RemapCurveZero;
            _playOne = m * RemapCurveOne;
            RoutineHandle = StartFeedbackRoutine(AnimateScale(AnimateScaleTarget, Vector3.Zero, FeedbackDuration,
                AnimateScaleX, AnimateScaleY, AnimateScaleZ, m * RemapCurveZero, m * RemapCurveOne));
        }
        else if (AllowAdditivePlays || !Tracked)
        {
            StartFeedbackRoutine(ScaleToDestination());
        }
    }

    protected virtual IEnumerator ScaleToDestination()
    {
        var target = AnimateScaleTarget;
        // All three curves are required, even for axes switched off. A zero duration leaves the
        // scale untouched; without this test the first step would divide zero by zero.
        if (target is null || AnimateScaleX is null || AnimateScaleY is null || AnimateScaleZ is null || FeedbackDuration == 0f) yield break;
        var journey = NormalPlayDirection ? 0f : FeedbackDuration;
        InitialScale = target.LocalScale;
        NewScale = InitialScale;
        // A local copy keeps the axes that are switched off at the scale of this run's start, even
        // if another run replaces InitialScale.
        var start = NewScale;
        // The duration is read again at each step, so a change made during the run takes effect at
        // once, unlike in AnimateScale.
        while (journey >= 0f && journey <= FeedbackDuration)
        {
            var p = Math.Clamp(journey / FeedbackDuration, 0f, 1f);
            NewScale = new Vector3(
                AnimateX ? ToDestinationAxis(InitialScale.X, DestinationScale.X, AnimateScaleX, p) : start.X,
                AnimateY ? ToDestinationAxis(InitialScale.Y, DestinationScale.Y, AnimateScaleY, p) : start.Y,
                AnimateZ ? ToDestinationAxis(InitialScale.Z, DestinationScale.Z, AnimateScaleZ, p) : start.Z);
            target.LocalScale = NewScale;
            journey += NormalPlayDirection ? DeltaTime : -DeltaTime;
            yield return null;
        }
        // The closing write takes the end scale directly, without curve, offset or remapping.
        target.LocalScale = NormalPlayDirection ? DestinationScale : InitialScale;
        RoutineHandle = null;
        yield return null;
    }

    protected virtual IEnumerator AnimateScale(Transform _targetTransform, Vector3 _vector, float _duration,
        Curve? _curveX, Curve? _curveY, Curve? _curveZ, float remapCurveZero = 0f, float remapCurveOne = 1f)
    {
        // A missing curve or a zero duration ends the run before InitialScale is captured, so the
        // target and the reset value both stay as they were.
        if (_targetTransform is null || _curveX is null || _curveY is null || _curveZ is null || _duration == 0f)
        {
            RoutineHandle = null;
            yield break;
        }
        var journey = NormalPlayDirection ? 0f : _duration;
        InitialScale = _targetTransform.LocalScale;
        while (journey >= 0f && journey <= _duration)
        {
            var p = Math.Clamp(journey / _duration, 0f, 1f);
            _targetTransform.LocalScale = ScaleAt(_targetTransform, p, _curveX, _curveY, _curveZ, remapCurveZero, remapCurveOne);
            journey += NormalPlayDirection ? DeltaTime : -DeltaTime;
            yield return null;
        }
        // Samples the exact end, since the last step usually falls short of it.
        _targetTransform.LocalScale = ScaleAt(_targetTransform, FinalNormalizedTime, _curveX, _curveY, _curveZ, remapCurveZero, remapCurveOne);
        RoutineHandle = null;
        yield return null;
    }

    protected override void CustomReset()
    {
        // Before initialization InitialScale is still zero, and writing it would shrink the target
        // to nothing.
        if (AnimateScaleTarget is not null && IsInitialized) AnimateScaleTarget.LocalScale = InitialScale;
        base.CustomReset();
    }

    protected override void CustomDisable()
    {
        // A pop cut short (its card hidden mid-play, as at every map change) would leave the scale where
        // it stood, and the next pop starts from there: the error piled up map after map until the card
        // had no size left to be tapped. It is put at the end it would have reached instead.
        if (RoutineHandle is not null && Mode is Modes.Absolute or Modes.Additive && AnimateScaleTarget is { } target
            && AnimateScaleX is { } x && AnimateScaleY is { } y && AnimateScaleZ is { } z)
            target.LocalScale = ScaleAt(target, FinalNormalizedTime, x, y, z, _playZero, _playOne);
        RoutineHandle = null;
    }

    private Vector3 ScaleAt(Transform target, float p, Curve x, Curve y, Curve z, float z0, float z1)
    {
        // Axes switched off pass the live scale through, so other code can go on changing them
        // during the run.
        var now = target.LocalScale;
        // Additive mode adds the remapped value, not the raw curve. From a scale of 1, a curve
        // value of 0 gives 2 with the range 1 to 2, but leaves the scale at 1 with the range 0 to
        // 1.
        return new Vector3(
            AnimateX ? Axis(x, p, z0, z1) + (Mode == Modes.Additive ? InitialScale.X : 0f) : now.X,
            AnimateY ? Axis(y, p, z0, z1) + (Mode == Modes.Additive ? InitialScale.Y : 0f) : now.Y,
            AnimateZ ? Axis(z, p, z0, z1) + (Mode == Modes.Additive ? InitialScale.Z : 0f) : now.Z);
    }

    /// <summary>
    /// The offset is added before remapping, so it is measured in curve units: with the range 1 to
    /// 2 and a curve value of 0, an offset of 0.5 gives 1.5.
    /// </summary>
    private float Axis(Curve curve, float p, float z0, float z1) => FeedbackCurves.Remap(curve.Evaluate(p) + Offset, 0f, 1f, z0, z1);

    /// <summary>
    /// Eases between the two scales first and then remaps the result. The range 0 to 1 passes the
    /// eased scale unchanged, while 1 to 2 turns an eased 0.5 into 1.5.
    /// </summary>
    private float ToDestinationAxis(float initial, float destination, Curve curve, float p)
        => FeedbackCurves.Remap(initial + (destination - initial) * (curve.Evaluate(p) + Offset), 0f, 1f, RemapCurveZero, RemapCurveOne);

    private float DeltaTime => TimeScale == TimeScales.Unscaled ? Owner!.Engine.Time.UnscaledDeltaTime : FeedbackDeltaTime;
}
