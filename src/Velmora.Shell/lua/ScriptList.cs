/*
 * Reads host lists by index for scripts, through the non-generic interfaces where a type has them
 * and otherwise by reflection on IReadOnlyList. IsList, Count and TryGet all fall back on
 * ReadOnly, which looks up a type's accessors once and caches them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

/// <summary>Element access of the lists scripts hold: arrays, <see cref="IList"/>s and read-only lists, by index from 0.</summary>
internal static class ScriptList
{
    /// <summary>
    /// Null is cached too, so a type without the contract is searched only once.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (PropertyInfo Count, PropertyInfo Item)?> s_readOnly = new();

    public static bool IsList(Type type) => type.IsArray || typeof(IList).IsAssignableFrom(type) || ReadOnly(type) is not null;

    public static int Count(object list) => list switch
    {
        ICollection collection => collection.Count,
        _ => ReadOnly(list.GetType()) is { } access ? (int)access.Count.GetValue(list)! : 0,
    };

    public static bool TryGet(object list, int index, out object? item)
    {
        item = null;
        // An index outside the list is a successful read of null: with 3 items, -1 and 3 both give
        // null and true.
        if (index < 0 || index >= Count(list))
            return true;
        switch (list)
        {
            case IList plain:
                item = plain[index];
                return true;
            default:
                if (ReadOnly(list.GetType()) is not { } access)
                    return false;
                item = access.Item.GetValue(list, [index]);
                return true;
        }
    }

    private static (PropertyInfo Count, PropertyInfo Item)? ReadOnly(Type type) => s_readOnly.GetOrAdd(type, static t =>
    {
        var contract = t.GetInterfaces().FirstOrDefault(i => i.IsConstructedGenericType && i.GetGenericTypeDefinition() == typeof(IReadOnlyList<>));
        if (contract is null)
            return null;
        // Count is declared on the base interface, and GetProperty on an interface does not search
        // the ones it inherits.
        var count = typeof(IReadOnlyCollection<>).MakeGenericType(contract.GetGenericArguments()).GetProperty("Count")!;
        return (count, contract.GetProperty("Item")!);
    });
}
