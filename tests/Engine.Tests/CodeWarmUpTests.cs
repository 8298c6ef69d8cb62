using System.Runtime.CompilerServices;

namespace Engine.Tests;

/// <summary>The warm-up compiles methods ahead of their first call (generic ones as their shared code), and runs nothing of what it compiles.</summary>
public sealed class CodeWarmUpTests
{
    [Fact]
    public async Task A_warmed_up_method_needs_no_compiling_at_its_first_call_and_nothing_it_compiled_ran()
    {
        var warmUp = CodeWarmUp.Start(() => [typeof(WarmedUp), typeof(WithInitialiser), typeof(Generic<>), typeof(IWarmUpProbe)]);
        await warmUp.Done.WaitAsync(TimeSpan.FromSeconds(60));

        // two methods of the first probe (not the one over value types, whose code is not shared); the
        // second's three methods, constructor and type initialiser; the generic type's three members
        // as the code its instantiations over classes share; nothing of the interface
        Assert.Equal(10, warmUp.Prepared);
        Assert.False(WarmUpProbeLog.InitialiserRan);
        Assert.False(WarmUpProbeLog.BodyRan);

        // the first call of a warmed-up method compiles nothing on the caller's thread; of another, it does
        var start = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var warm = WarmedUp.Twice(21);
        var afterWarm = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var cold = NotWarmedUp.Twice(21);
        var afterCold = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var shared = WarmedUp.Length("forty-two");
        var afterShared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal((42, 42, 9), (warm, cold, shared));
        Assert.Equal(0, afterWarm - start);
        Assert.True(afterCold - afterWarm > 0);
        Assert.Equal(0, afterShared - afterCold);
    }

    private static class WarmUpProbeLog
    {
        public static volatile bool InitialiserRan;
        public static volatile bool BodyRan;
    }

    private static class WarmedUp
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int n) => n * 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Length<T>(T value)
            where T : class => value.ToString()!.Length;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Size<T>(T value)
            where T : struct => value.GetHashCode();
    }

    private static class NotWarmedUp
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int n) => n * 2;
    }

    private sealed class WithInitialiser
    {
        static WithInitialiser()
        {
            WarmUpProbeLog.InitialiserRan = true;
        }

        public WithInitialiser()
        {
            WarmUpProbeLog.BodyRan = true;
        }

        public void Mark() => WarmUpProbeLog.BodyRan = true;

        private static void MarkStatic() => WarmUpProbeLog.BodyRan = true;

        public static void Use() => MarkStatic();
    }

    private sealed class Generic<T>
    {
        public T? Value { get; set; }
    }

    private interface IWarmUpProbe
    {
        void Probe();
    }
}
