using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of whole assemblies on a background thread while the game starts, so the
/// frame that first runs much new code (a scene full of new components) does not spend most of its
/// time in the compiler. It only compiles: no type is initialised and no method runs. Generic code
/// is compiled as the code its instantiations over classes share; instantiations over value types
/// are left to their first call.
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

                if (type.IsInterface)
                {
                    continue;
                }

                try
                {
                    if (!type.ContainsGenericParameters)
                    {
                        Prepare(type);
                    }
                    else if (Shared(type.GetGenericArguments()) is { } arguments && Construct(type, arguments) is { } shared)
                    {
                        // the code every instantiation over classes shares
                        Prepare(shared);
                    }
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // a type that cannot be loaded: its code is compiled when it first runs, if ever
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
        MethodBase[] methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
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

            // a generic method is compiled as its code shared by instantiations over classes
            var own = method.IsGenericMethodDefinition ? Shared(method.GetGenericArguments()) : [];
            if (own == null)
            {
                continue;
            }

            var instantiation = type.IsGenericType || own.Length > 0 ? [.. type.GenericTypeArguments.Select(t => t.TypeHandle), .. own.Select(t => t.TypeHandle)] : (RuntimeTypeHandle[]?)null;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // compiled when it first runs, as without the warm-up (a constraint the shared
                // instantiation does not meet, a type that cannot be loaded)
            }
        }
    }

    // for each generic parameter a class it may stand for (its class constraint, else object); null
    // when one must be a value type or an interface, whose code is not shared
    private static Type[]? Shared(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }

            var constraints = p.GetGenericParameterConstraints();
            var baseClass = constraints.FirstOrDefault(c => !c.IsInterface);
            if (constraints.Any(c => c.IsInterface || c.ContainsGenericParameters) || baseClass is { IsValueType: true } || baseClass == typeof(ValueType))
            {
                return null;
            }

            arguments[i] = baseClass ?? typeof(object);
        }

        return arguments;
    }

    private static Type? Construct(Type definition, Type[] arguments)
    {
        try
        {
            return definition.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract
        && (!method.ContainsGenericParameters || method.IsGenericMethodDefinition)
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
