using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Brisvane.Enemys;

/// <summary>
/// Asks the processor to start fetching an object's memory before a loop reaches it. The enemies' loop visits
/// hundreds of objects spread over the heap and waits on memory far more than it computes (asking a few enemies
/// ahead took a tenth off it with 1,200 in play). Only a hint: a stale address (a collection moved the object
/// since) costs nothing but the wasted fetch, and without the instruction it does nothing.
/// </summary>
internal static class MemoryHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target)
    {
        if (Sse.IsSupported && target is not null)
        {
            Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref target));
        }
    }
}
