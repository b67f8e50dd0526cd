using System.Collections;
using Velmo.Engine;

namespace Velmo.Core;

/// <summary>Runs a timed routine on a scene object of its own, which removes itself when the routine ends.</summary>
public class CoroutineStarter : Component
{
    /// <summary>Starts <paramref name="routine"/> on a new host named <paramref name="_name"/> + "_routine" in the active scene.</summary>
    public static Routine Start(IEnumerator routine, string _name)
    {
        var host = new SceneObject(_name + "_routine");
        var starter = host.AddComponent<CoroutineStarter>();
        return starter.StartRoutine(starter.RunThenRemove(routine));
    }

    private IEnumerator RunThenRemove(IEnumerator routine)
    {
        yield return routine;
        SceneObject.Engine.Destroy(SceneObject);
    }
}
