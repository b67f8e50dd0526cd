/*
 * Moves its targets through routines, one per target, launched in turn by DoAnimate.
 * Initialisation sizes the per-target arrays and records the start points; Animate then picks the
 * end points by Mode and starts either MoveFromTo or MoveAlongCurve. Both read and write positions
 * in the chosen Space, and both set an exact final position once the time is up. The arrays share
 * the index of AnimatePositionTargets, so the feedback must be initialised again after targets are
 * added. RoutineHandles lets some modes refuse a new play while a target is still moving.
 */
using System.Collections;
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Feedbacks;

/// <summary>
/// Moves one or several targets, started one after another: from a start to a destination along an
/// easing curve, along per-axis offset curves, to a destination relative to where each stands, to a
/// random point, or between two random points; in world, local or user-interface rectangle space.
/// </summary>
public class VelmoFeedbackPosition : Feedback
{
    public enum Modes { AtoB = 0, AlongCurve = 1, ToDestination = 2, RandomDestination = 3, RandomAtoB = 4 }

    public enum Spaces { World = 0, Local = 1, RectSpace = 2 }

    public enum TimeScales { Scaled = 0, Unscaled = 1 }

    public SceneObject[] AnimatePositionTargets = [];
    public Modes Mode = Modes.AtoB;
    public TimeScales TimeScale = TimeScales.Scaled;
    public Spaces Space = Spaces.World;
    public float AnimatePositionDuration = 0.2f;
    public float AnimateDurationBetweenTargets = 0.2f;
    public Curve AnimatePositionCurve = FeedbackCurves.Smooth((0f, 0f), (0.1f, 0.05f), (0.9f, 0.95f), (1f, 1f));
    public float RemapCurveZero;
    public float RemapCurveOne = 1f;
    public bool AnimateX;
    public Curve AnimatePositionCurveX = WaveCurve();
    public bool AnimateY;
    public Curve AnimatePositionCurveY = WaveCurve();
    public bool AnimateZ;
    public Curve AnimatePositionCurveZ = WaveCurve();
    /// <summary>
    /// Consulted by AtoB, AlongCurve and RandomAtoB, which otherwise skip a target whose last
    /// routine is still running. The two modes that start from where the target stands begin a new
    /// move on every play.
    /// </summary>
    public bool AllowAdditivePlays;
    public bool SetInactiveOnFinish;
    public bool ResetPositionOnFinish;
    /// <summary>
    /// Makes the destination or the curve value an offset from the start. It has no effect in AtoB
    /// and RandomAtoB, whose end points are used as given.
    /// </summary>
    public bool RelativePosition = true;
    /// <summary>Shared start point; (0, 0, 0) means each target's own position.</summary>
    public Vector3 InitialPosition;
    public Vector3 DestinationPosition = Vector3.One;
    public Vector3 MinPosition = Vector3.One;
    public Vector3 MaxPosition = Vector3.One;
    public Transform? InitialPositionTransform;
    public Transform? DestinationPositionTransform;
    /// <summary>Invoked once per target, after its start and the wait that follows it.</summary>
    public event Action? OnObjReached;

    public Vector3[] NewPositions = [];
    public UIRect?[] TargetRects = [];
    public Vector3[] InitialPositions = [];
    public Vector3[] DestinationPositions = [];
    /// <summary>
    /// An entry is null when its target is free. Only modes that refuse overlapping plays store a
    /// handle here.
    /// </summary>
    public Routine?[] RoutineHandles = [];

    /// <summary>
    /// Swings to 1, then to -1, and comes back to 0, so with RemapCurveZero at 0 a relative move
    /// along it ends where it began.
    /// </summary>
    private static Curve WaveCurve() => FeedbackCurves.Smooth((0f, 0f), (0.3f, 1f), (0.6f, -1f), (1f, 0f));

    /// <summary>
    /// Spans the move of one target, without the gaps between targets. The getter applies the time
    /// multiplier, while the setter stores the plain value.
    /// </summary>
    public override float FeedbackDuration
    {
        get => ApplyTimeMultiplier(AnimatePositionDuration);
        set => AnimatePositionDuration = value;
    }

    protected override void CustomInitialization(SceneObject _owner)
    {
        base.CustomInitialization(_owner);
        var n = AnimatePositionTargets.Length;
        // Resized before the Active check, so a feedback that is switched on later still has an
        // entry for each target.
        Array.Resize(ref NewPositions, n);
        Array.Resize(ref TargetRects, n);
        Array.Resize(ref InitialPositions, n);
        Array.Resize(ref DestinationPositions, n);
        Array.Resize(ref RoutineHandles, n);
        if (!Active) return;
        if (n == 0)
        {
            EngineLog.Warning("The animate position target for " + this + " is null, you have to define it in the inspector");
            return;
        }
        // SetPosition writes only through these cached rectangles, so in RectSpace a target whose
        // UIRect wasn't found here doesn't move.
        if (Space == Spaces.RectSpace)
            for (var i = 0; i < n; i++) TargetRects[i] = AnimatePositionTargets[i].GetComponent<UIRect>();
        DeterminePositions();
    }

    public void DeterminePositions()
    {
        // This mode reads the start, and the destination transform if there is one, at each play,
        // so nothing is prepared.
        if (Mode == Modes.ToDestination) return;
        // Transforms are sampled once, here, and overwrite the plain fields. In AtoB, a transform
        // that moves afterwards has no effect until this method runs again.
        if (InitialPositionTransform is not null) InitialPosition = GetPosition(InitialPositionTransform);
        if (DestinationPositionTransform is not null) DestinationPosition = GetPosition(DestinationPositionTransform);
        // With InitialPosition at (5, 0, 0) every target starts there; with (0, 0, 0) a target
        // standing at (3, 0, 0) starts from (3, 0, 0).
        for (var i = 0; i < AnimatePositionTargets.Length && i < InitialPositions.Length; i++)
            InitialPositions[i] = ApproximatelyZero(InitialPosition) ? GetPosition(AnimatePositionTargets[i].Transform) : InitialPosition;
    }

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        if (Active && AnimatePositionTargets.Length > 0 && PlayerIsPlayable) StartFeedbackRoutine(DoAnimate(_feedbacksIntensity));
    }

    protected virtual IEnumerator DoAnimate(float _feedbacksIntensity)
    {
        for (var i = 0; i < AnimatePositionTargets.Length; i++)
        {
            // An earlier play may have hidden the target through SetInactiveOnFinish, so it is
            // shown again before it moves.
            AnimatePositionTargets[i].SetActive(true);
            Animate(i, _feedbacksIntensity);
            // The wait also follows the last target, but is left out for a single one. Three
            // targets with 0.2 s between them start at about 0, 0.2 and 0.4 s, and the event is
            // raised at about 0.2, 0.4 and 0.6 s, whether or not the moves are over.
            if (AnimateDurationBetweenTargets > 0f && AnimatePositionTargets.Length > 1) yield return Wait(AnimateDurationBetweenTargets);
            Handlers.Raise(OnObjReached);
        }
    }

    protected virtual void Animate(int _index, float _feedbacksIntensity)
    {
        var d = FeedbackDuration;
        switch (Mode)
        {
            case Modes.AtoB:
                if (!AllowAdditivePlays && Tracked(_index)) return;
                Track(_index, StartFeedbackRoutine(MoveFromTo(_index, InitialPositions[_index], DestinationPosition, d, AnimatePositionCurve)));
                break;
            case Modes.AlongCurve:
                if (!AllowAdditivePlays && Tracked(_index)) return;
                var m = Timing.ConstantIntensity ? 1f : _feedbacksIntensity;
                Track(_index, StartFeedbackRoutine(MoveAlongCurve(_index, InitialPositions[_index], d, m)));
                break;
            case Modes.ToDestination:
                InitialPositions[_index] = GetPosition(AnimatePositionTargets[_index].Transform);
                // From (2, 0, 0) with a DestinationPosition of (1, 1, 1), a relative move ends at
                // (3, 1, 1) and an absolute one at (1, 1, 1). A destination transform replaces
                // either result.
                DestinationPositions[_index] = RelativePosition ? InitialPositions[_index] + DestinationPosition : DestinationPosition;
                if (DestinationPositionTransform is not null) DestinationPositions[_index] = GetPosition(DestinationPositionTransform);
                StartFeedbackRoutine(MoveFromTo(_index, InitialPositions[_index], DestinationPositions[_index], d, AnimatePositionCurve));
                break;
            case Modes.RandomDestination:
                InitialPositions[_index] = GetPosition(AnimatePositionTargets[_index].Transform);
                var random = RandomDestinationPosition();
                DestinationPositions[_index] = RelativePosition ? InitialPositions[_index] + random : random;
                StartFeedbackRoutine(MoveFromTo(_index, InitialPositions[_index], DestinationPositions[_index], d, AnimatePositionCurve));
                break;
            case Modes.RandomAtoB:
                if (!AllowAdditivePlays && Tracked(_index)) return;
                InitialPositions[_index] = RandomInitialPosition();
                DestinationPositions[_index] = RandomDestinationPosition();
                Track(_index, StartFeedbackRoutine(MoveFromTo(_index, InitialPositions[_index], DestinationPositions[_index], d, AnimatePositionCurve)));
                break;
        }
    }

    protected virtual IEnumerator MoveAlongCurve(int _index, Vector3 _initialPosition, float _duration, float _intensityMultiplier)
    {
        var journey = NormalPlayDirection ? 0f : _duration;
        // The duration test guards the division below: a duration of 0 goes straight to the final
        // position. A reversed play counts down from the full duration instead.
        while (journey >= 0f && journey <= _duration && _duration > 0f)
        {
            ComputeNewCurvePosition(_index, _initialPosition, Math.Clamp(journey / _duration, 0f, 1f), _intensityMultiplier);
            journey += NormalPlayDirection ? DeltaTime : -DeltaTime;
            yield return null;
        }
        // Frames rarely land on the exact end. With duration 0.2 and steps of 0.06 the last pass
        // is at 0.18, so the final point has to be set separately.
        ComputeNewCurvePosition(_index, _initialPosition, FinalNormalizedTime, _intensityMultiplier);
        AnimatePositionTargets[_index].SetActive(!SetInactiveOnFinish);
        RoutineHandles[_index] = null;
        yield return null;
    }

    protected virtual void ComputeNewCurvePosition(int _index, Vector3 _initialPosition, float _percent, float intensityMultiplier)
    {
        // Intensity scales the remapped range, not the curve. With RemapCurveOne 4 and intensity
        // 0.5, a curve value of 1 gives 2: a target starting at X 3 goes to 5 when relative and to
        // 2 otherwise. Axes that aren't animated are held at the start coordinate.
        var zero = RemapCurveZero * intensityMultiplier;
        var one = RemapCurveOne * intensityMultiplier;
        var x = FeedbackCurves.Remap(AnimatePositionCurveX.Evaluate(_percent), 0f, 1f, zero, one);
        var y = FeedbackCurves.Remap(AnimatePositionCurveY.Evaluate(_percent), 0f, 1f, zero, one);
        var z = FeedbackCurves.Remap(AnimatePositionCurveZ.Evaluate(_percent), 0f, 1f, zero, one);
        var p = new Vector3(
            !AnimateX ? _initialPosition.X : RelativePosition ? _initialPosition.X + x : x,
            !AnimateY ? _initialPosition.Y : RelativePosition ? _initialPosition.Y + y : y,
            !AnimateZ ? _initialPosition.Z : RelativePosition ? _initialPosition.Z + z : z);
        NewPositions[_index] = p;
        SetPosition(_index, p);
    }

    protected virtual IEnumerator MoveFromTo(int _index, Vector3 _pointA, Vector3 _pointB, float _duration, Curve? curve = null)
    {
        var moving = AnimatePositionTargets[_index];
        var journey = NormalPlayDirection ? 0f : _duration;
        while (journey >= 0f && journey <= _duration && _duration > 0f)
        {
            var p = Math.Clamp(journey / _duration, 0f, 1f);
            // The curve gives the share of the way covered: from 2 to 6, a value of 0.5 gives 4,
            // and values above 1 overshoot the destination.
            if (curve is not null) NewPositions[_index] = _pointA + (_pointB - _pointA) * curve.Evaluate(p);
            SetPosition(_index, NewPositions[_index]);
            journey += NormalPlayDirection ? DeltaTime : -DeltaTime;
            yield return null;
        }
        // Ends exactly on the end point, or on the start point when played in reverse, even if the
        // curve doesn't finish at 1 or 0.
        SetPosition(_index, NormalPlayDirection ? _pointB : _pointA);
        moving.SetActive(!SetInactiveOnFinish);
        RoutineHandles[_index] = null;
        yield return null;
    }

    /// <summary>
    /// Rectangle space has no depth, so Z is 0, and an object without a UIRect counts as standing
    /// at the origin.
    /// </summary>
    protected virtual Vector3 GetPosition(Transform _target) => Space switch
    {
        Spaces.World => _target.Position,
        Spaces.Local => _target.LocalPosition,
        _ => _target.SceneObject.GetComponent<UIRect>() is { } rect ? new Vector3(rect.AnchoredPosition, 0f) : Vector3.Zero,
    };

    protected virtual void SetPosition(int _index, Vector3 _newPosition)
    {
        switch (Space)
        {
            case Spaces.World: AnimatePositionTargets[_index].Transform.Position = _newPosition; break;
            case Spaces.Local: AnimatePositionTargets[_index].Transform.LocalPosition = _newPosition; break;
            default:
                if (_index < TargetRects.Length && TargetRects[_index] is { } rect) rect.AnchoredPosition = new Vector2(_newPosition.X, _newPosition.Y);
                break;
        }
    }

    /// <summary>
    /// Goes back to the recorded start. In the modes that record it at play time, that is the start
    /// of the latest play, which for RandomAtoB is a random point.
    /// </summary>
    protected override void CustomReset()
    {
        if (ResetPositionOnFinish)
            for (var i = 0; i < AnimatePositionTargets.Length && i < InitialPositions.Length; i++) SetPosition(i, InitialPositions[i]);
        base.CustomReset();
    }

    /// <summary>
    /// Forgets the handles so that an interrupted move can't block the next play. The targets stay
    /// where they are.
    /// </summary>
    protected override void CustomDisable() => Array.Clear(RoutineHandles);

    public Vector3 RandomInitialPosition() => RandomPoint();

    public Vector3 RandomDestinationPosition() => RandomPoint();

    /// <summary>
    /// Each axis is drawn on its own within the box from MinPosition to MaxPosition, which start
    /// and destination share. A call takes three draws from the engine's random source in the order
    /// X, Y, Z, so reordering them would change the points a given sequence yields.
    /// </summary>
    private Vector3 RandomPoint()
    {
        var random = Owner!.Engine.Random;
        var x = random.Range(MinPosition.X, MaxPosition.X);
        var y = random.Range(MinPosition.Y, MaxPosition.Y);
        var z = random.Range(MinPosition.Z, MaxPosition.Z);
        return new Vector3(x, y, z);
    }

    // A routine that ends at once (a zero duration) has cleared its entry before the handle comes back.
    private void Track(int index, Routine routine) => RoutineHandles[index] = routine.IsDone ? null : routine;

    private bool Tracked(int index) => RoutineHandles[index] is { IsDone: false };

    /// <summary>
    /// Compares the squared length, so vectors shorter than 0.00001 count as zero. A start of
    /// (0.001, 0, 0) is still taken as a real one.
    /// </summary>
    private static bool ApproximatelyZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    private float DeltaTime => TimeScale == TimeScales.Unscaled ? Owner!.Engine.Time.UnscaledDeltaTime : FeedbackDeltaTime;
}
