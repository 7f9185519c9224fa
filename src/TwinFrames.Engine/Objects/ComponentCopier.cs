/*
 * Copies a component in two steps that Lifecycle runs apart: CreateCopy makes a blank instance,
 * and CopyFields fills it once the CopyMap holds the whole copied hierarchy. Filling it earlier
 * would leave references to objects not yet mapped pointing into the source. CopyValue decides for
 * each value whether to remap, copy or share it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace TwinFrames.Engine.Objects;

/// <summary>
/// Copies a component's fields onto a new instance, the way a template copy must: references to objects of
/// the copied hierarchy are remapped to their copies, lists and arrays are copied rather than shared.
/// </summary>
internal static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static Component CreateCopy(Component source)
    {
        var copy = (Component?)Activator.CreateInstance(source.GetType(), nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create a {source.GetType().Name}.");
        return copy;
    }

    public static void CopyFields(Component source, Component copy, CopyMap map)
    {
        foreach (var field in Fields.GetOrAdd(source.GetType(), FieldsOf))
        {
            field.SetValue(copy, CopyValue(field.GetValue(source), map));
        }
        // FieldsOf stops before Component, so the loop leaves out the base class's own state and
        // Enabled has to be carried over here.
        copy.Enabled = source.Enabled;
    }

    private static object? CopyValue(object? value, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component or Transform:
                return map.RemapObject(value);
            case ICopyable copyable:
                return copyable.CopyFor(map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Clone has already copied value-type elements; reference elements go through
                // CopyValue again, so an array of components ends up holding their copies.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                }
                return copy;
            }
            // Matches List<T> itself; a dictionary or a class derived from List<T> falls to the
            // default and stays shared, unless it is ICopyable.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            // A lookup on the derived type alone omits private fields of its base classes, so each
            // level is asked for just the fields it declares.
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly && field.FieldType.IsValueType) continue;
                if (field.IsDefined(typeof(NotCopiedAttribute))) continue;
                fields.Add(field);
            }
        }
        return [.. fields];
    }
}
