using System.Collections;
using Velmo.Engine;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.Core.LevelLoop;

/// <summary>A level-loop state: a start delay, an action, an end delay and the state that follows.</summary>
public class State : DataAsset
{
    public StateAction? m_Action;
    public State? m_NextState;
    /// <summary>Seconds of game time before the start event.</summary>
    public float m_StartDelay;
    /// <summary>Seconds of game time after the action, before the end event.</summary>
    public float m_EndDelay;

    private string? _startEvent;
    private string? _endEvent;

    /// <summary>The state's name followed by "Start".</summary>
    public string StartEvent => _startEvent ??= name + "Start";

    /// <summary>The state's name followed by "End".</summary>
    public string EndEvent => _endEvent ??= name + "End";

    public IEnumerator DoAction()
    {
        if (m_Action is null)
        {
            CoreLogger.LogError(name, "Action Can Not Be Null");
            yield return null;
            yield break;
        }
        yield return m_Action.Action();
    }

    public void Reset() => m_Action?.Reset();
}
