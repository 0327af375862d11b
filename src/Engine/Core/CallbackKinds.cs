/*
 * Finds by reflection which of four parameterless callbacks a component type overrides, and packs
 * the answer into flags. Get reads a process-wide cache; on a miss, Find asks Overrides about each
 * callback by name. The flags combine, so a type overriding OnFrame and OnAfterFrame yields 2 | 4
 * = 6.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Engine.Core;

/// <summary>Which per-step callbacks a component type overrides, found once per type.</summary>
[Flags]
internal enum CallbackKinds
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    FirstFrame = 8,
}

internal static class CallbackKindsOf
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> Cache = new();

    public static CallbackKinds Get(Type type) => Cache.GetOrAdd(type, Find);

    private static CallbackKinds Find(Type type)
    {
        CallbackKinds kinds = CallbackKinds.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            kinds |= CallbackKinds.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnFrame)))
        {
            kinds |= CallbackKinds.Frame;
        }

        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            kinds |= CallbackKinds.AfterFrame;
        }

        if (Overrides(type, nameof(Component.OnFirstFrame)))
        {
            kinds |= CallbackKinds.FirstFrame;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(
            name,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            types: Type.EmptyTypes,
            modifiers: null);
        // GetBaseDefinition traces an override back to its first declaration, so a same-named
        // method declared with new does not count. The last test rejects a type that merely
        // inherits Component's empty body.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
            && method.DeclaringType != typeof(Component);
    }
}
