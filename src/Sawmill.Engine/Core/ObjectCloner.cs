using System.Collections;
using System.Reflection;

namespace Sawmill.Engine;

/// <summary>Marks a type whose instances clones share by reference (meshes, materials, sprites, clips, configuration).</summary>
public interface ISharedAsset;

/// <summary>Clones copy this field's reference as it is, whatever its type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneFieldAttribute : Attribute;

/// <summary>Clones leave this field as the constructor made it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute;

/// <summary>
/// Deep-clones an object tree. Each component is made with its parameterless constructor, then its writable fields
/// are copied: values, strings, shared assets and [CloneField] fields as they are; references to objects and
/// components inside the cloned tree are redirected to their clones (outside references are kept); arrays and lists
/// of those are copied element by element. Readonly fields, delegates and any other reference keep what the
/// constructor made, so reactive state and disposables are never shared between clones.
/// Lifecycle calls of the clone are deferred until the whole tree is copied.
/// </summary>
public static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly Lock s_lock = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
        var runtime = original.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        using (runtime.Lifecycle.Defer())
        {
            root = CreateTree(original, parent, map);
            foreach (var (from, to) in map)
                if (from is Component src) CopyFields(src, (Component)to, map);
            if (worldPositionStays && parent != null)
            {
                root.Transform.Position = original.Transform.Position;
                root.Transform.Rotation = original.Transform.Rotation;
            }
        }
        return root;
    }

    private static SceneObject CreateTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var clone = CreateObject(src, parent);
        map[src] = clone;
        map[src.Transform] = clone.Transform;
        var t = clone.Transform;
        t.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        t.LocalScale = src.Transform.LocalScale;
        clone.Layer = src.Layer;
        clone.Tag = src.Tag;
        if (!src.ActiveSelf) clone.SetActive(false);

        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.SetEnabledSilently(c.EnabledSelf);
            clone.AddComponentInstance(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            CreateTree(child.SceneObject, clone.Transform, map);
        return clone;
    }

    private static SceneObject CreateObject(SceneObject src, Transform? parent)
    {
        var tType = src.Transform.GetType();
        if (tType == typeof(Transform)) return new SceneObject(src.Name, parent);
        var create = typeof(SceneObject).GetMethod(nameof(SceneObject.Create))!.MakeGenericMethod(tType);
        return (SceneObject)create.Invoke(null, [src.Name, parent])!;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (TryMap(value, f.FieldType, f.IsDefined(typeof(CloneFieldAttribute)), map, out var mapped))
                f.SetValue(dst, mapped);
        }
    }

    private static bool TryMap(object? value, Type declared, bool forceCopy, Dictionary<object, object> map, out object? result)
    {
        result = value;
        if (value == null) return !declared.IsValueType;
        if (value is SceneObject or Component)
        {
            if (map.TryGetValue(value, out var inside)) result = inside;
            return true;
        }
        var type = value.GetType();
        if (type.IsValueType || value is string || value is ISharedAsset || forceCopy) return true;
        if (value is Delegate) return false;
        if (value is Array array && array.Rank == 1)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                if (!TryMap(array.GetValue(i), elem, false, map, out var e)) return false;
                copy.SetValue(e, i);
            }
            result = copy;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                if (!TryMap(item, elem, false, map, out var e)) return false;
                list.Add(e);
            }
            result = list;
            return true;
        }
        return false;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_lock)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Transform's own placement is copied explicitly; only fields of its subclasses go through here.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonClonedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            s_fields[type] = arr;
            return arr;
        }
    }
}
