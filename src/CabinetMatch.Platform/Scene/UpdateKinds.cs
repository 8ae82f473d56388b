/*
 * Uses reflection to work out which of five callbacks a component type overrides, and caches the
 * answer per type; World.Register reads it to put a component only into the matching callback
 * lists.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CabinetMatch.Platform.Scene;

/// <summary>Which per-frame callbacks a component type overrides, so idle components cost nothing per frame.</summary>
internal readonly record struct UpdateKinds(bool HasUpdate, bool HasFixedUpdate, bool HasLateUpdate, bool HasPause, bool HasFocus)
{
    private static readonly ConcurrentDictionary<Type, UpdateKinds> Cache = new();

    public static UpdateKinds Of([DynamicallyAccessedMembers(Component.KeptMembers)] Type type)
    {
        if (Cache.TryGetValue(type, out var kinds)) return kinds;
        kinds = new UpdateKinds(
            Overrides(type, "Update", Type.EmptyTypes),
            Overrides(type, "FixedUpdate", Type.EmptyTypes),
            Overrides(type, "LateUpdate", Type.EmptyTypes),
            Overrides(type, nameof(Component.OnApplicationPause), [typeof(bool)]),
            Overrides(type, nameof(Component.OnApplicationFocus), [typeof(bool)]));
        // Threads that miss together may each compute this, but the answer depends only on the
        // type, so overwriting is harmless.
        Cache[type] = kinds;
        return kinds;
    }

    // The lookup without DeclaredOnly finds the most derived override of the protected callback.
    private static bool Overrides([DynamicallyAccessedMembers(Component.KeptMembers)] Type t, string name, Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // Without an override the lookup returns Component's own method, giving false. A
        // subclass's "new virtual void Update()" is its own base definition, so it gives false
        // too.
        return m is not null && m.IsVirtual && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component);
    }
}
