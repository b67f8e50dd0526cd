using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Velmo.Engine;

/// <summary>
/// Asks the processor to start loading an object before it is read. A walk over thousands of
/// components or colliders (one per car, each car's objects far apart on the heap) otherwise waits
/// on main memory at every step; asked a few entries ahead, the loads overlap.
/// </summary>
/// <remarks>Only a hint: a stale or moved address costs nothing but the wasted load, and without SSE it does nothing.</remarks>
internal static class Prefetch
{
    /// <summary>Entries between the stages of <see cref="Ahead"/>.</summary>
    public const int Stride = 6;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        // The reference is the object's address; its first line holds the type and the first fields.
        Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref o));
    }

    /// <summary>
    /// One step of a walk down a list of components: the component <c>3 * Stride</c> entries ahead, the
    /// object of the one <c>2 * Stride</c> ahead (itself loaded by now), the transform of the one
    /// <see cref="Stride"/> ahead.
    /// </summary>
    /// <remarks>Most per-frame calls read their component, its object and its transform, in that order.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Ahead(Component? far, Component? middle, Component? near)
    {
        Object(far);
        Object(middle?.AttachedObject);
        Object(near?.AttachedObject?.Transform);
    }
}
