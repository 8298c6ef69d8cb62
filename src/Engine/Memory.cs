namespace Engine;

/// <summary>Hints for loops over many objects that lie far apart in memory.</summary>
internal static class Memory
{
    /// <summary>Asks the processor to bring an object's first two cache lines in; it waits for nothing, and a null asks for nothing.</summary>
    public static unsafe void Prefetch(object? o)
    {
        if (o != null && System.Runtime.Intrinsics.X86.Sse.IsSupported)
        {
            var at = *(byte**)System.Runtime.CompilerServices.Unsafe.AsPointer(ref o);
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(at);
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(at + 64);
        }
    }
}
