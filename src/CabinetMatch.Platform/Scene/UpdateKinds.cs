using System.Collections.Concurrent;
using System.Reflection;

namespace CabinetMatch.Platform.Scene;

/// <summary>Which per-frame callbacks a component type overrides, so idle components cost nothing per frame.</summary>
internal readonly record struct UpdateKinds(bool HasUpdate, bool HasFixedUpdate, bool HasLateUpdate, bool HasPause, bool HasFocus)
{
    private static readonly ConcurrentDictionary<Type, UpdateKinds> Cache = new();

    public static UpdateKinds Of(Type type) => Cache.GetOrAdd(type, static t => new UpdateKinds(
        Overrides(t, "Update", Type.EmptyTypes),
        Overrides(t, "FixedUpdate", Type.EmptyTypes),
        Overrides(t, "LateUpdate", Type.EmptyTypes),
        Overrides(t, nameof(Component.OnApplicationPause), [typeof(bool)]),
        Overrides(t, nameof(Component.OnApplicationFocus), [typeof(bool)])));

    private static bool Overrides(Type t, string name, Type[] parameters)
    {
        for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, parameters);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
