/*
 * Finds by reflection which per-frame hooks a behaviour type overrides and remembers the answer
 * per type. Scene asks for the flags when a behaviour is added and puts it only in the lists of
 * those hooks, so empty virtual methods cost nothing each frame.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Homeroom.Engine.Physics;

namespace Homeroom.Engine.Core;

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    TriggerStay = 8,
}

internal static class HookCache
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Find);

    private static HookSet Find(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate), Type.EmptyTypes)) set |= HookSet.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes)) set |= HookSet.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes)) set |= HookSet.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), [typeof(Collider)])) set |= HookSet.TriggerStay;
        return set;
    }

    private static bool Overrides(Type type, string name, Type[] args)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, args, null);
        // A method still declared by Behaviour is the empty default; a type overriding just Update
        // and OnTriggerStay yields 2 | 8 = 10.
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}
