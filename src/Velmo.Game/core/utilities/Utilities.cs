using System.Numerics;
using Velmo.Engine;

namespace Velmo.Core.Utilities;

/// <summary>The toolbox: delayed calls, screen and world measures, random picks, clamps, interpolation, list neighbours, asset copies.</summary>
public static class Utilities
{
    public enum Axis
    {
        x = 0,
        y = 1,
        z = 2,
    }

    private static readonly DateTimeOffset Epoch = new(1970, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Milliseconds from 1970-01-01 00:00:00 UTC to now (the engine's wall clock).</summary>
    public static double SystemTimeInMilliseconds => (Time.UtcNow - Epoch).TotalMilliseconds;

    /// <summary>2 × the main camera's orthographic size × its aspect; 0 without a main camera.</summary>
    public static float WorldWidth => Camera.Main is { } c ? 2f * c.OrthographicSize * c.Aspect : 0f;

    /// <summary>2 × the main camera's orthographic size; 0 without a main camera.</summary>
    public static float WorldHeight => Camera.Main is { } c ? 2f * c.OrthographicSize : 0f;

    public static float XScale => VelmoEngine.Current.Display.Width / 1080f;
    public static float YScale => VelmoEngine.Current.Display.Height / 1920f;

    /// <summary>Runs <paramref name="_action"/> once, <paramref name="delay"/> seconds of game time from now (never during this call).</summary>
    public static void DelayedCall(float delay, Action _action)
        => CoroutineStarter.Start(WaitThenCall(delay, _action), "Delayed Call");

    private static System.Collections.IEnumerator WaitThenCall(float delay, Action action)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    public static T GetRandomItemFromArray<T>(T[] target) => target[Draw(target.Length)];

    public static T GetRandomItemFromArray<T>(T[] target, T _exception)
    {
        T item;
        do item = target[Draw(target.Length)];
        while (EqualityComparer<T>.Default.Equals(item, _exception));
        return item;
    }

    public static T GetRandomItemFromArray<T>(T[] target, T[] _exceptions)
    {
        T item;
        do item = target[Draw(target.Length)];
        while (Array.IndexOf(_exceptions, item) >= 0);
        return item;
    }

    public static T GetRandomItemFromList<T>(List<T> target) => target[Draw(target.Count)];

    public static T GetRandomItemFromList<T>(List<T> target, T _exception)
    {
        T item;
        do item = target[Draw(target.Count)];
        while (EqualityComparer<T>.Default.Equals(item, _exception));
        return item;
    }

    public static T GetRandomItemFromList<T>(List<T> target, T[] _exceptions)
    {
        T item;
        do item = target[Draw(target.Count)];
        while (Array.IndexOf(_exceptions, item) >= 0);
        return item;
    }

    private static int Draw(int count) => VelmoEngine.Current.Random.Range(0, count);

    public static Vector3 Vector3Clamp(Vector3 _pos, Vector3 _minPos, Vector3 _maxPos) => new(
        Math.Clamp(_pos.X, _minPos.X, _maxPos.X),
        Math.Clamp(_pos.Y, _minPos.Y, _maxPos.Y),
        Math.Clamp(_pos.Z, _minPos.Z, _maxPos.Z));

    /// <summary>
    /// Clamps angles read in 0..360 against a negative minimum and a positive maximum: an angle
    /// above 180 stands for a negative one.
    /// </summary>
    public static Vector3 EulerAngleClamp(Vector3 _pos, Vector3 _minPos, Vector3 _maxPos) => new(
        ClampAngle(_pos.X, _minPos.X, _maxPos.X),
        ClampAngle(_pos.Y, _minPos.Y, _maxPos.Y),
        ClampAngle(_pos.Z, _minPos.Z, _maxPos.Z));

    private static float ClampAngle(float a, float min, float max)
        => a > 180f ? Math.Clamp(a, 360f + min, 361f) : Math.Clamp(a, -1f, max);

    public static void LerpLocalPosition(Transform target, Vector3 _targetPos, float _t)
    {
        var p = target.LocalPosition;
        target.LocalPosition = p + Clamp01(_t) * (_targetPos - p);
    }

    public static void LerpPosition(Transform target, Vector3 _targetPos, float _t)
    {
        var p = target.Position;
        target.Position = p + Clamp01(_t) * (_targetPos - p);
    }

    /// <summary>Component-wise interpolation of the local Euler angles, without wrapping.</summary>
    public static void LerpLocalRotation(Transform target, Vector3 _eulerAngles, float _t)
    {
        var e = target.LocalEulerAngles;
        target.LocalEulerAngles = e + Clamp01(_t) * (_eulerAngles - e);
    }

    public static void LerpRotation(Transform target, Vector3 _eulerAngles, float _t)
        => target.Rotation = Quaternion.Slerp(target.Rotation, Transform.FromEuler(_eulerAngles), Clamp01(_t));

    public static void AddIfNotExists<T>(List<T> _list, T _item)
    {
        if (!_list.Contains(_item)) _list.Add(_item);
    }

    public static Vector3 RandomVector3(Vector3 _min, Vector3 _max)
    {
        var r = VelmoEngine.Current.Random;
        return new Vector3(r.Range(_min.X, _max.X), r.Range(_min.Y, _max.Y), r.Range(_min.Z, _max.Z));
    }

    public static float GetPercent(float _count, float _totalCount) => _count * 100f / _totalCount;

    public static Vector3 EditAxis(Vector3 target, Axis _axis, float _value) => _axis switch
    {
        Axis.x => target with { X = _value },
        Axis.y => target with { Y = _value },
        _ => target with { Z = _value },
    };

    /// <summary>The element after the first occurrence of <paramref name="_item"/>; default when absent or last.</summary>
    public static T? GetNext<T>(List<T> _list, T _item)
    {
        var i = _list.IndexOf(_item);
        return i >= 0 && i < _list.Count - 1 ? _list[i + 1] : default;
    }

    /// <summary>The element before the first occurrence of <paramref name="_item"/>; default when absent or first.</summary>
    public static T? GetPrevious<T>(List<T> _list, T _item)
    {
        var i = _list.IndexOf(_item);
        return i > 0 ? _list[i - 1] : default;
    }

    /// <summary>A copy named after the source with "(Clone)" added; for null, an error and a default asset.</summary>
    public static T Clone<T>(T? source) where T : DataAsset, new()
    {
        var copy = Save(source);
        if (source is not null) copy.name = source.name + "(Clone)";
        return copy;
    }

    /// <summary>A copy with the source's name; for null, an error and a default asset.</summary>
    public static T Save<T>(T? source) where T : DataAsset, new()
    {
        var store = VelmoEngine.Current.DataAssets;
        if (source is null)
        {
            EngineLog.Error($"Data asset of type {typeof(T).FullName} was null; a default one is returned.");
            return store.CreateInstance<T>();
        }
        return store.Copy(source);
    }

    private static float Clamp01(float t) => Math.Clamp(t, 0f, 1f);
}
