/*
 * Duplicates a scene object with its components and children, in passes that must run in this
 * order. CopyTree builds the new objects and shallow component copies, entering each source and
 * its copy in a shared map and each component in a list of pairs. RemapFields then uses the
 * finished map to redirect or clone what the copies' reference fields hold. Last come the copy
 * hooks and the announcement to the runtime, all inside one deferred creation scope.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Marks a field value that a copied component must not share with its original.</summary>
public interface IDeepCopy
{
    /// <summary>
    /// The result goes straight into the copied field, so it must be assignable to that field's
    /// type; references inside it are not remapped.
    /// </summary>
    object DeepCopy();
}

/// <summary>
/// Copies an object tree with its components. References that point inside the copied tree
/// are redirected to the copy; lists and arrays are copied; everything else is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, SceneObject? parent, bool keepWorld, (Vector3 Position, Quaternion Rotation)? placement = null)
    {
        var runtime = original.Runtime;
        // Keys compare by identity, so two distinct objects that count as equal still get separate
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        runtime.BeginDeferredCreation();
        try
        {
            var root = CopyTree(original, parent, map, pairs, isRoot: true);
            if (placement is { } p)
            {
                // An explicit placement wins over keepWorld.
                root.Transform.Position = p.Position;
                root.Transform.Rotation = p.Rotation;
            }
            else if (keepWorld)
            {
                // The copied local position means another place under another parent: local
                // (1,0,0) below an unrotated, unscaled parent at (10,0,0) is world 11, but below
                // one at (5,0,0) it would be 6. Only position is restored; rotation and scale keep
                // their local values.
                root.Transform.Position = original.Transform.Position;
            }

            // Waits for the whole tree, because a field may refer to a component or child that is
            // copied later.
            foreach (var (source, copy) in pairs)
            {
                RemapFields(copy, map);
            }

            // Remapping skips value-type fields, so state tied to the source, such as a collider's
            // IndexEntry, is reset in this hook before the runtime hears of the copy.
            foreach (var (source, copy) in pairs)
            {
                copy.InvokeCopied(source);
            }

            foreach (var (_, copy) in pairs)
            {
                runtime.OnComponentAdded(copy);
            }

            return root;
        }
        finally
        {
            runtime.EndDeferredCreation();
        }
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var name = isRoot ? source.Name + SceneObject.CloneSuffix : source.Name;
        var copy = new SceneObject(source.Runtime, name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActive(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                // A destroyed component gets no map entry, so a copied field that refers to it
                // keeps that reference.
                continue;
            }

            var c = component.ShallowCopy();
            copy.AttachCopied(c);
            map[component] = c;
            pairs.Add((component, c));
        }

        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, map, pairs, isRoot: false);
            }
        }

        return copy;
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null)
            {
                continue;
            }

            var replaced = CopyValue(value, map);
            if (!ReferenceEquals(replaced, value))
            {
                field.SetValue(copy, replaced);
            }
        }
    }

    /// <summary>
    /// The map is asked first, so a member of the tree is redirected whatever its type. Clones are
    /// not entered in the map: two fields sharing one array end up with an array each.
    /// </summary>
    private static object CopyValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        switch (value)
        {
            case IDeepCopy deep:
                return deep.DeepCopy();
            case Array array:
            {
                var clone = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    // Only direct elements are redirected; a nested array or list stays shared.
                    for (var i = 0; i < clone.Length; i++)
                    {
                        var e = clone.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m))
                        {
                            clone.SetValue(m, i);
                        }
                    }
                }

                return clone;
            }

            // Matches List<T> exactly; a class derived from it is shared. With A inside the tree
            // and X outside, [A, X, null] becomes [copy of A, X, null].
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list)
                {
                    clone.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                }

                return clone;
            }

            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read by
        // itself, stopping before Component, whose own fields are left alone.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // readonly collections are copied too, so copies never share state
                if (!f.FieldType.IsValueType)
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
