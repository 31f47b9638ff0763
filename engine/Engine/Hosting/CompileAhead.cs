using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Hosting;

/// <summary>
/// Compiles methods on a worker thread before the game first calls them, so a frame that first wakes a kind of object
/// (the first table of a run: its components, the physics' joints, shapes and solver) runs code instead of compiling it.
/// Compiling runs none of the methods.
/// </summary>
public static class CompileAhead
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Runs the physics library's class constructors here, on the calling (main) thread, where they would otherwise
    /// run at first use: compiling on a worker then starts none of them there. Pure set-up of the library's constants.
    /// </summary>
    public static void InitialisePhysicsTypes()
    {
        foreach (var t in PhysicsTypes())
            try { RuntimeHelpers.RunClassConstructor(t.TypeHandle); }
            catch (Exception e) { Log.Info($"[Startup] {t.Name} did not initialise ahead: {e.GetBaseException().Message}"); }
    }

    /// <summary>
    /// On a worker: the instance methods of these types and their bases (types of live objects, whose class
    /// constructors have run), and every method of the physics library (after <see cref="InitialisePhysicsTypes"/>).
    /// </summary>
    public static Task Start(IReadOnlyCollection<Type> instanceTypes) => Task.Run(() =>
    {
        var seen = new HashSet<Type>();
        foreach (var type in instanceTypes)
            for (var t = type; t is not null && t != typeof(object) && seen.Add(t); t = t.BaseType)
                if (!t.ContainsGenericParameters && !t.IsValueType)
                    foreach (var m in t.GetMethods(Declared | BindingFlags.Instance)) Compile(m);
        foreach (var t in PhysicsTypes())
        {
            foreach (var m in t.GetMethods(Declared | BindingFlags.Instance | BindingFlags.Static)) Compile(m);
            foreach (var c in t.GetConstructors(Declared | BindingFlags.Instance)) Compile(c);
        }
    });

    static IEnumerable<Type> PhysicsTypes()
    {
        Type[] types;
        try { types = typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        return types.Where(t => !t.ContainsGenericParameters);
    }

    static void Compile(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        try
        {
            if (m.GetMethodBody() is null) return;
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception) { /* a method the runtime will not compile ahead compiles at its first call, as it would anyway */ }
    }
}
