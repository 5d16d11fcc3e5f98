using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brisvane.SceneManagment;

/// <summary>
/// Has the runtime compile the methods of some assemblies one at a time, without calling them: the game's
/// rarer moments (a boss, a blast, a death, a screen first opened) then find their code compiled. Generic code
/// is left out (its instantiations are only known once the game makes them), and the runtime prepares no
/// virtual method (component callbacks, interface implementations): the rehearsal's fight compiles those it
/// calls. A method already compiled costs next to nothing.
/// </summary>
internal sealed class MethodPreparer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private readonly Queue<Type> _types = new();
    private readonly Queue<MethodBase> _methods = new();

    public MethodPreparer(params Assembly[] assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (!type.ContainsGenericParameters && !type.IsInterface)
                {
                    _types.Enqueue(type);
                }
            }
        }
    }

    /// <summary>Methods compiled (or found compiled) so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Prepares the next method; false when none are left.</summary>
    public bool PrepareNext()
    {
        while (_methods.Count == 0)
        {
            if (!_types.TryDequeue(out Type? type))
            {
                return false;
            }

            foreach (MethodInfo method in type.GetMethods(Declared))
            {
                Enqueue(method);
            }

            foreach (ConstructorInfo constructor in type.GetConstructors(Declared))
            {
                Enqueue(constructor);
            }
        }

        RuntimeHelpers.PrepareMethod(_methods.Dequeue().MethodHandle);
        Prepared++;
        return true;
    }

    private void Enqueue(MethodBase method)
    {
        // Only methods with IL of their own: no abstract ones, no runtime-provided bodies (delegates' Invoke),
        // no native imports, no open generic methods.
        const MethodImplAttributes NotIL = MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall;
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & NotIL) != 0
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return;
        }

        _methods.Enqueue(method);
    }
}
