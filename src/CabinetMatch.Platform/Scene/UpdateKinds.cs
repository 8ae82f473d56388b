using System.Collections.Concurrent;
using System.Reflection;

namespace CabinetMatch.Platform.Scene;

/// <summary>Which per-frame callbacks a component type overrides, so idle components cost nothing per frame.</summary>
internal readonly record struct UpdateKinds(bool HasUpdate, bool HasFixedUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, UpdateKinds> Cache = new();

    public static UpdateKinds Of(Type type) => Cache.GetOrAdd(type, static t => new UpdateKinds(
        Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
