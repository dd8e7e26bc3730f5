/*
 * Builds, by reflection, a table per component type of what a template may set or bind, and looks
 * names up in it. Find fills the table on first use through Collect and answers from the cache
 * afterwards; an unknown name gives null.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kiva.Engine.UI.Templates;

/// <summary>A member of a component that a template can set: a public settable property or field, or an event to bind.</summary>
internal sealed record TemplateMember(string Name, Type Type, Func<object, object?> GetValue, Action<object, object?> SetValue, bool IsEvent);

/// <summary>Finds template members by name (case does not matter), leaving out the engine's object plumbing.</summary>
internal static class MemberFinder
{
    /// <summary>
    /// Keyed by the component's exact type, so a derived type gets a table of its own that includes
    /// inherited members.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, TemplateMember>> Cache = new();

    public static TemplateMember? Find(Type type, string name) =>
        Cache.GetOrAdd(type, Collect).GetValueOrDefault(name);

    /// <summary>
    /// Generic events are compared by their open definition, so the argument types do not matter.
    /// </summary>
    public static bool IsEventType(Type t) =>
        t == typeof(EngineEvent) || (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(EngineEvent<>) || t.GetGenericTypeDefinition() == typeof(EngineEvent<,>)));

    private static Dictionary<string, TemplateMember> Collect(Type type)
    {
        var members = new Dictionary<string, TemplateMember>(StringComparer.OrdinalIgnoreCase);
        // Walks from the most derived type upwards, taking declared members only. The first one
        // found under a name wins, so a member that hides a base member is the one used.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(UIBehaviour); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || members.ContainsKey(p.Name)) continue;
                // An event needs just a public getter: the template binds to the object already
                // there, so its setter does nothing.
                if (IsEventType(p.PropertyType) && p.GetMethod is { IsPublic: true })
                    members[p.Name] = new(p.Name, p.PropertyType, p.GetValue, (_, _) => { }, true);
                else if (p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true })
                    members[p.Name] = new(p.Name, p.PropertyType, p.GetValue, p.SetValue, false);
            }
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (members.ContainsKey(f.Name)) continue;
                if (IsEventType(f.FieldType)) members[f.Name] = new(f.Name, f.FieldType, f.GetValue, (_, _) => { }, true);
                else if (!f.IsInitOnly) members[f.Name] = new(f.Name, f.FieldType, f.GetValue, f.SetValue, false);
            }
        }
        // Enabled is added by hand because the walk stops before Component; TryAdd lets a member
        // of that name found on the way take precedence.
        var enabled = typeof(Component).GetProperty(nameof(Component.Enabled))!;
        members.TryAdd(enabled.Name, new(enabled.Name, typeof(bool), enabled.GetValue, enabled.SetValue, false));
        return members;
    }
}
