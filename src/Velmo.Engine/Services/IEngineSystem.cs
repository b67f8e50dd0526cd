namespace Velmo.Engine;

/// <summary>
/// A service the engine's frame calls. Each hook does nothing unless the system needs it; within a
/// hook, systems run in the order they were registered (the engine's own input and physics first).
/// </summary>
public interface IEngineSystem
{
    /// <summary>At the start of every frame, before any component's call: input is applied here, ads deliver their news.</summary>
    void BeginFrame() { }

    /// <summary>At each fixed physics step, before the components' physics-step calls.</summary>
    void PhysicsStep() { }

    /// <summary>At the end of every frame, after the after-frame calls and before deferred destruction.</summary>
    void EndFrame() { }
}
