using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of whole assemblies on a background thread while the game starts, so the
/// frame that first runs much new code (a scene full of new components) does not spend most of its
/// time in the compiler. It only compiles: no type is initialised and no method runs. Methods of
/// generic types and generic methods are left to their first call.
/// </summary>
public sealed class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private readonly Func<IEnumerable<Type>> _types;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _stop;
    private int _prepared;

    private CodeWarmUp(Func<IEnumerable<Type>> types)
    {
        _types = types;
    }

    /// <summary>Methods compiled so far.</summary>
    public int Prepared => Volatile.Read(ref _prepared);

    /// <summary>Ends when every method has been compiled, or after <see cref="Stop"/>.</summary>
    public Task Done => _done.Task;

    /// <summary>Starts compiling the assemblies' methods, in the order given.</summary>
    public static CodeWarmUp Start(params Assembly[] assemblies) => Start(() => assemblies.SelectMany(TypesOf));

    internal static CodeWarmUp Start(Func<IEnumerable<Type>> types)
    {
        var warmUp = new CodeWarmUp(types);
        new Thread(warmUp.Run) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        return warmUp;
    }

    /// <summary>Stops after the method being compiled.</summary>
    public void Stop() => _stop = true;

    private void Run()
    {
        try
        {
            foreach (var type in _types())
            {
                if (_stop)
                {
                    break;
                }

                if (!type.ContainsGenericParameters && !type.IsInterface)
                {
                    Prepare(type);
                }
            }
        }
        finally
        {
            _done.TrySetResult();
        }
    }

    private void Prepare(Type type)
    {
        MethodBase[] methods;
        try
        {
            methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared & ~BindingFlags.Static)];
        }
        catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or FileLoadException or NotSupportedException)
        {
            return;
        }

        foreach (var method in methods)
        {
            if (_stop)
            {
                return;
            }

            if (!Compilable(method))
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception ex) when (ex is ArgumentException or TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or NotSupportedException or InvalidProgramException or MissingMethodException)
            {
                // compiled when it first runs, as without the warm-up
            }
        }
    }

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract
        && !method.ContainsGenericParameters
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}
