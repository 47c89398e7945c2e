using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Catchfire.Platform;

/// <summary>
/// Class-wide (static) state of the game's components: singletons' instance fields, registries,
/// the game clock. The values each static field holds when its type is first seen are remembered,
/// and every new world puts them back (collections are emptied in place), so worlds that follow
/// each other in one process start alike. Types of the engine itself are left alone.
/// <para>
/// Only component types hold class-wide state; elsewhere a static is a constant, a per-type cache
/// or the process-wide copy stamp, none of which carries anything from one world into the next.
/// The state is one per process, so worlds take turns: a world that starts, or runs a frame,
/// while another world runs a frame on another thread is refused (overlay worlds, which hold none
/// of it, excepted).
/// </para>
/// </summary>
public static class ClassState
{
    private static readonly object gate = new();
    private static readonly HashSet<Assembly> assemblies = new();
    private static readonly List<(FieldInfo field, object? initial)> fields = new();
    private static bool frameRunning;

    /// <summary>Remembers the initial static values of every component type in the assembly (once per assembly).</summary>
    public static void Capture(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            foreach (var type in GameComponentTypes(assembly))
                foreach (var f in StaticFields(type))
                    fields.Add((f, f.GetValue(null)));
        }
    }

    /// <summary>Puts every remembered static field back to its initial value; refused while a world runs a frame.</summary>
    public static void ResetAll()
    {
        lock (gate)
        {
            if (frameRunning)
                throw new InvalidOperationException("A world was started while another world runs a frame; worlds share the game's class-wide state, so they must take turns.");
            foreach (var (field, initial) in fields)
            {
                if (initial is IList list && !field.FieldType.IsArray)
                {
                    list.Clear();
                    if (!field.IsInitOnly) field.SetValue(null, initial);
                }
                else if (initial is IDictionary dict)
                {
                    dict.Clear();
                    if (!field.IsInitOnly) field.SetValue(null, initial);
                }
                else if (!field.IsInitOnly) field.SetValue(null, initial);
            }
        }
    }

    /// <summary>A world begins a frame; throws when another world is in the middle of one.</summary>
    internal static void EnterFrame()
    {
        lock (gate)
        {
            if (frameRunning)
                throw new InvalidOperationException("Two worlds run frames at the same time; worlds share the game's class-wide state, so they must take turns (tests that run worlds belong in one non-parallel collection).");
            frameRunning = true;
        }
    }

    /// <summary>The world that began a frame ends it.</summary>
    internal static void ExitFrame()
    {
        lock (gate) frameRunning = false;
    }

    /// <summary>Component types of an assembly that belong to the game rather than the engine.</summary>
    public static IEnumerable<Type> GameComponentTypes(Assembly assembly) =>
        SafeTypes(assembly).Where(t => IsGameComponent(t) && !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute)));

    /// <summary>A component type of the game (or a test), not of the engine.</summary>
    public static bool IsGameComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !(t.Namespace ?? "").StartsWith("Catchfire.Platform", StringComparison.Ordinal);

    /// <summary>
    /// The static fields that make up a type's class-wide state: declared fields, including the
    /// backing fields of static auto-properties; constants and other compiler-made fields excluded.
    /// </summary>
    public static IEnumerable<FieldInfo> StaticFields(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && (IsBackingField(f) || (!f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.Contains('<'))));

    /// <summary>The name a class-wide value goes by: the property's for an auto-property's backing field.</summary>
    public static string ValueName(FieldInfo f) => IsBackingField(f) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    private static bool IsBackingField(FieldInfo f) => f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>Captures the game library's own state as soon as it loads, before any of it runs.</summary>
#pragma warning disable CA2255 // a library initializer on purpose: the initial values must be read before game code changes them
    [ModuleInitializer]
    internal static void CaptureGameLibrary() => Capture(typeof(ClassState).Assembly);
#pragma warning restore CA2255
}
