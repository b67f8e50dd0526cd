namespace Velmo.Engine;

/// <summary>
/// One run of a game, as its content hands it to the host: the engine it booted and the game's part
/// of the run's edges. The host only opens a window (or runs headless), steps the engine between
/// <see cref="BeforeFrame"/> calls, and ends with one of the saves; it knows no game words.
/// </summary>
public interface IGameSession : IDisposable
{
    /// <summary>The booted engine, before its first frame.</summary>
    VelmoEngine Engine { get; }

    /// <summary>Before every frame, on the thread that steps the engine.</summary>
    void BeforeFrame();

    /// <summary>The run ended cleanly: keep what the player earned; false when that failed (the game has said why).</summary>
    bool SaveAtExit();

    /// <summary>An error escaped a frame: keep the last progress known good; returns a line for the player about it.</summary>
    string SaveAfterCrash();

    /// <summary>One line of JSON for machines: the game's state at the end of the run.</summary>
    string StateLine();
}
