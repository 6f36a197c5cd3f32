using System.Collections.Concurrent;
using System.Reflection;

namespace Tidefinder.Engine;

/// <summary>
/// Which component types have an <c>Update</c> of their own. Most components only react (to events, to
/// contacts, to being shown) and keep the empty one they inherit; a frame that calls it on each of them
/// pays for every sleeping entity of every pool. Looked up once per type, when its first component is
/// attached, which is while the scene is built.
/// </summary>
internal static class UpdateOverrides
{
    // Scenes may be built on several threads at once (tests do).
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool Has(Type type) => Known.GetOrAdd(type, static t => DeclaresUpdate(t));

    private static bool DeclaresUpdate(Type type)
    {
        MethodInfo update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} has no Update to look at.");
        return update.DeclaringType != typeof(Component);
    }
}
