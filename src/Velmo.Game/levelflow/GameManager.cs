using System.Collections;
using Velmo.Core.Utilities;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.LevelLoop;
using CoreLogger = Velmo.Core.Logger;
using LoopState = Velmo.Core.LevelLoop.State;

namespace Velmo.Managers;

/// <summary>
/// Boots the game (player data, remote variables, the user-interface scene, the upgrade ladders)
/// and then runs the level loop for good: each state's start event, action and end event in turn.
/// </summary>
public class GameManager : SingletonComponent<GameManager>
{
    public const string UIScene = "UIScene";
    private const int LoopCopies = 100;

    /// <summary>The flow state, which the actions set and wait on.</summary>
    public enum State
    {
        Initializing = 0,
        Awaiting = 1,
        ClearingLevel = 2,
        LevelSetingUp = 3,
        WaitingTapToPlay = 4,
        WaitingPlayerAct = 5,
        Playing = 6,
        Finishing = 7,
        Completed = 8,
        Failed = 9,
        NextLevel = 10,
        RestartLevel = 11,
    }

    public LevelLoopStateDB? m_LevelLoopStates;
    public LocalVariables? LocalVariables;
    public RemoteVariables? m_RemoteVariables;
    public PlayerData? m_PlayerData;
    /// <summary>The in-game debug console; shown only in debug mode.</summary>
    public SceneObject? m_DebugConsole;
    public State m_State = State.Initializing;
    /// <summary>Set by the wait-player-act screen's button; consumed by the wait-player-act action.</summary>
    public bool m_IsPlayerAct;
    public LoopState? m_CurrentLevelState;
    /// <summary>Progress of the level scene's load, 0 to 1, for the splash screen's bar.</summary>
    public float m_LevelLoadProgression;
    /// <summary>Level scene names by level index: the origin levels, then the loop segment 100 times.</summary>
    public List<string> m_Levels = [];
    /// <summary>The loop goes on to its next state only while this is true.</summary>
    public bool m_IsGameReady = true;

    private int _loopStart;

    /// <summary>The player data's current level index, 0-based.</summary>
    public static int m_CurrentLevelIndex
    {
        get => PlayerData.Instance!.m_Data.m_CurrentLevelIndex;
        set => PlayerData.Instance!.m_Data.m_CurrentLevelIndex = value;
    }

    public static bool m_IsDebug => RemoteVariables.Instance!.m_Parameters.m_IsDebug;
    public static int m_StartLevel => RemoteVariables.Instance!.m_Parameters.m_StartLevel;
    public static bool m_IsRemoteReady => RemoteVariables.Instance!.m_IsReady;
    public static List<string> m_OriginLevels => RemoteVariables.Instance!.m_LevelOrderData.m_LevelList;

    /// <summary>Found by search on first use; registers nothing on creation.</summary>
    protected override void OnCreate() { }

    protected override void OnFirstFrame() => StartRoutine(DoInitialize());

    /// <summary>The scene name of a level index; past the end of the list, play goes on inside the loop segment.</summary>
    public string GetLevel(int _index)
    {
        if (m_Levels.Count == 0) return "";
        if (_index < 0) return m_Levels[0];
        if (_index < m_Levels.Count) return m_Levels[_index];
        var segment = m_Levels.Count - _loopStart;
        return segment > 0 ? m_Levels[_loopStart + (_index - _loopStart) % segment] : m_Levels[^1];
    }

    public string GetCurrentLevel() => GetLevel(m_CurrentLevelIndex);

    public void FinishLevel() => m_State = State.Finishing;
    public void CompleteLevel() => m_State = State.Completed;
    public void FailLevel() => m_State = State.Failed;
    public void NextLevel() => m_State = State.NextLevel;
    public void RestartLevel() => m_State = State.RestartLevel;

    private IEnumerator DoInitialize()
    {
        m_State = State.Initializing;
        RegisterLevels();
        while (PlayerData.Instance is null) yield return null;
        PlayerData.Instance.LoadData();
        // The shop's purchases live beside the save and load with it, before any car is dressed.
        Velmo.Data.ShopData.Instance?.LoadStates();
        LoopStates.Get(LoopStates.WaitTapToPlay)?.Reset();
        LoopStates.Get(LoopStates.Finish)?.Reset();
        yield return DoLoadRemote();
        // A remote level order or loop start that arrived before the first level loads is played in
        // this run; the list above held only the packaged values.
        RegisterLevels();
        yield return null;
        yield return DoLoadUI();
        Setup();
    }

    private IEnumerator DoLoadRemote()
    {
        RemoteVariables.Instance!.Initialize();
        while (!m_IsRemoteReady) yield return null;
        m_DebugConsole?.SetActive(m_IsDebug);
    }

    private IEnumerator DoLoadUI()
    {
        var scenes = SceneObject.Engine.Scenes;
        if (scenes.IsLoaded(UIScene))
        {
            yield return null;
            yield break;
        }
        var load = scenes.LoadSceneAsync(UIScene);
        while (!load.IsDone) yield return null;
        yield return null;
    }

    private void Setup()
    {
        IncrementalManager.Instance?.Init();
        if (m_IsDebug) m_CurrentLevelIndex = m_StartLevel - 1;
        KeepLevelIndexInList();
        var states = LevelLoopStateDB.Instance;
        m_CurrentLevelState = states is { m_Items.Count: > 0 } ? states.m_Items[0] : null;
        if (m_CurrentLevelState is null)
        {
            CoreLogger.LogError(nameof(GameManager), "The level-loop database holds no state; the level loop does not start.");
            return;
        }
        StartRoutine(DoLevelLoop());
    }

    /// <summary>Fills <see cref="m_Levels"/> from the level order and the loop start (the packaged values at boot).</summary>
    public void RegisterLevels()
    {
        var origin = m_OriginLevels;
        m_Levels = new List<string>(origin.Count * (LoopCopies + 1));
        m_Levels.AddRange(origin);
        if (origin.Count == 0)
        {
            CoreLogger.LogError(nameof(GameManager), "The level order is empty; there is no level to play.");
            return;
        }
        var start = RemoteVariables.Instance!.m_Parameters.m_StartLoopLevel;
        if (start < 1 || start > origin.Count)
        {
            var clamped = Math.Clamp(start, 1, origin.Count);
            EngineLog.Warning($"Loop start level {start} is outside the level order (1..{origin.Count}); {clamped} is used.");
            start = clamped;
        }
        _loopStart = start - 1;
        for (var copy = 0; copy < LoopCopies; copy++)
            for (var i = _loopStart; i < origin.Count; i++) m_Levels.Add(origin[i]);
    }

    // A saved or debug level index outside the list would fail every lookup; bring it back inside the loop segment.
    private void KeepLevelIndexInList()
    {
        var index = m_CurrentLevelIndex;
        if (m_Levels.Count == 0 || (index >= 0 && index < m_Levels.Count)) return;
        int fixedIndex;
        if (index < 0) fixedIndex = 0;
        else
        {
            var segment = m_Levels.Count - _loopStart;
            fixedIndex = segment > 0 ? _loopStart + (index - _loopStart) % segment : m_Levels.Count - 1;
        }
        EngineLog.Warning($"Level index {index} is outside the level list (0..{m_Levels.Count - 1}); index {fixedIndex} ({m_Levels[fixedIndex]}) is used.");
        m_CurrentLevelIndex = fixedIndex;
    }

    private IEnumerator DoLevelLoop()
    {
        var startWait = new WaitSeconds(0f);
        var endWait = new WaitSeconds(0f);
        while (true)
        {
            if (!m_IsGameReady) yield break;
            var state = m_CurrentLevelState!;
            if (state.m_StartDelay > 0)
            {
                startWait.Seconds = state.m_StartDelay;
                yield return startWait;
            }
            EventManager.TriggerEvent(state.StartEvent, new Dictionary<string, object> { [GameEvents.LevelIndex] = m_CurrentLevelIndex });
            yield return state.DoAction();
            if (state.m_EndDelay > 0)
            {
                endWait.Seconds = state.m_EndDelay;
                yield return endWait;
            }
            EventManager.TriggerEvent(state.EndEvent, new Dictionary<string, object> { [GameEvents.LevelIndex] = m_CurrentLevelIndex });

            var next = state.m_NextState;
            if (next is null)
            {
                // A chain that ends would stop the game; start the loop over instead.
                next = LevelLoopStateDB.Instance!.m_Items[0];
                CoreLogger.LogError(state.name, $"No next state; the loop goes on with \"{next.name}\".");
            }
            m_CurrentLevelState = next;
        }
    }
}
