using System.Reflection;
using System.Runtime.CompilerServices;
using Verbora.Engine;

namespace Verbora.App.Catalogue;

/// <summary>
/// Compiles the code of a list build (the catalogue's cards, its list, the layout and the reply reader) on a
/// background thread once the catalogue section is built, so the learner's first opening of the catalogue does
/// not compile it on the main thread: in a fresh process the first card's frame spent 10-15 ms compiling, past
/// a frame's 16 ms together with reading the reply. Class constructors are compiled too, never run here: they
/// still run where their class is first used, on the main thread.
/// </summary>
public static class CardCodePreparation
{
    private static Task<int>? _running;

    /// <summary>The preparation of this process (its result: how many methods were compiled): started by the first
    /// <see cref="Start"/>, null before.</summary>
    public static Task<int>? running => _running;

    /// <summary>How long the preparation took once it is done.</summary>
    public static TimeSpan duration { get; private set; }

    /// <summary>
    /// What a list build runs for the first time: the catalogue's own types, the engine's screen elements and
    /// layout, and the reply reader, with <paramref name="builders"/> (the card's template).
    /// </summary>
    public static IEnumerable<Type> ListBuildTypes(params Type[] builders)
    {
        string?[] namespaces = [typeof(ListCourses).Namespace, typeof(Verbora.Engine.UI.ScrollRect).Namespace, typeof(Verbora.Engine.Json.JSONNode).Namespace];
        var assemblies = new[] { typeof(ListCourses).Assembly, typeof(Verbora.Engine.UI.ScrollRect).Assembly };
        // Nested types come with the type that holds them.
        return assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.IsNested && namespaces.Contains(t.Namespace)).Concat(builders);
    }

    /// <summary>Starts the preparation once a process; later calls do nothing.</summary>
    public static void Start(IEnumerable<Type> types)
    {
        if (_running is not null) return;
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        _running = done.Task;
        // A thread of its own, so the pool's threads stay free for the replies the first screens wait for.
        var thread = new Thread(() =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var prepared = 0;
            // Listing the types reads the assemblies' metadata, so that is done here too.
            try { prepared = Prepare(types); }
            catch (Exception e) { Debug.LogWarning($"Preparing the catalogue's code stopped: {e.Message}"); }
            finally
            {
                duration = System.Diagnostics.Stopwatch.GetElapsedTime(started);
                done.SetResult(prepared);
            }
        }) { IsBackground = true, Name = "Card code preparation", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Compiles every method and constructor (class constructors included) with a body declared by the types and the
    /// types nested in them; returns how many.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var prepared = 0;
        var pending = new Stack<Type>(types);
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            foreach (var nested in type.GetNestedTypes(declared)) pending.Push(nested);
            // Open generic code is compiled per instantiation where it is used.
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || method.GetMethodBody() is null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                // A method the runtime cannot compile ahead is compiled where it first runs, as without this.
                catch (ArgumentException) { }
                catch (NotSupportedException) { }
            }
        }
        return prepared;
    }
}
