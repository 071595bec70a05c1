using System.Collections;

namespace Gainline.Engine;

/// <summary>
/// Copies of templates. A GameObject is copied with its whole hierarchy and every component; component fields (public and
/// private) are copied shallowly, except that references to objects inside the copied hierarchy point at their copies,
/// arrays and lists are copied (so copies never share a mutable collection with the template), delegates are left
/// unset (they would call back into the template) and an <see cref="IInstantiateCopy"/> object is given its own copy. The copy wakes at once if it is active.
/// </summary>
internal static class Instantiator
{
    internal static T Copy<T>(T template, Transform? parent) where T : EngineObject
    {
        if (template._destroyed) throw new ArgumentException($"Instantiate: the template '{template.Name}' is destroyed.", nameof(template));
        if (parent != null && parent._destroyed) parent = null;
        switch (template)
        {
            case GameObject go:
                return (T)(object)CopyHierarchy(go, parent, out _);
            case Component c:
                CopyHierarchy(c.GameObject, parent, out var map);
                return (T)map[c];
            default:
                var copy = template.CreateCopy();
                copy._destroyed = false;
                copy._destroyQueued = false;
                return (T)copy;
        }
    }

    static GameObject CopyHierarchy(GameObject source, Transform? parent, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CloneNode(source, map, pairs);
        root.Name = source.Name + "(Clone)";

        foreach (var (from, to) in pairs) CopyFields(from, to, map);

        var t = root.Transform;
        if (parent != null)
        {
            t._parent = parent;
            parent._children.Add(t);
            root.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            var scene = SceneManager.SceneForNewRoots;
            scene.AddRoot(root);
            root.SetSceneRecursive(scene);
            // A copy of a child template starts where the template is in the world.
            var st = source.Transform;
            if (st._parent != null)
            {
                t.SetLocalPositionAndRotation(st.Position, st.Rotation);
                t.LocalScale = st.LossyScale;
            }
        }
        t.MarkDirty();
        World.RefreshActiveState(root);
        return root;
    }

    static GameObject CloneNode(GameObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Name, GameObject.Detached.Marker)
        {
            Tag = source.Tag,
        };
        copy.Layer = source.Layer;
        copy._activeSelf = source._activeSelf;
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        var comps = source._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c._destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc._enabled = c._enabled;
            copy.AttachUnawoken(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        var children = source.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child._destroyed) continue;
            copy.Transform.LinkDetached(CloneNode(child, map, pairs).Transform);
        }
        return copy;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in from._info.CopyFields)
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            var value = f.GetValue(from);
            f.SetValue(to, Remap(value, map));
        }
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case IInstantiateRemap record:
                if (!map.TryGetValue(record, out var recordCopy)) map[record] = recordCopy = record.CopyForInstance(v => Remap(v, map));
                return recordCopy;
            case IInstantiateCopy own:
                // One copy per object, so two fields that shared it in the template share its copy.
                if (!map.TryGetValue(own, out var ownCopy)) map[own] = ownCopy = own.CopyForInstance();
                return ownCopy;
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    if (!array.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                    return copy;
                }
            case IList list when IsGeneric(value.GetType(), typeof(List<>)):
                {
                    // The template's room too: a list made with room for play must not grow at its first use in a copy.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), Capacity(value))!;
                    bool remap = !value.GetType().GetGenericArguments()[0].IsValueType;
                    foreach (var item in list) copy.Add(remap ? Remap(item, map) : item);
                    return copy;
                }
            default:
                var type = value.GetType();
                // Keep the comparer, or lookups in the copy would quietly change meaning, and the room made for play.
                if (IsGeneric(type, typeof(Dictionary<,>)))
                {
                    var copy = (IDictionary)Activator.CreateInstance(type, Capacity(value), type.GetProperty("Comparer")!.GetValue(value))!;
                    foreach (DictionaryEntry entry in (IDictionary)value) copy.Add(entry.Key, entry.Value);
                    return copy;
                }
                if (IsGeneric(type, typeof(HashSet<>)))
                {
                    var copy = Activator.CreateInstance(type, Capacity(value), type.GetProperty("Comparer")!.GetValue(value))!;
                    type.GetMethod("UnionWith")!.Invoke(copy, [value]);
                    return copy;
                }
                if (IsGeneric(type, typeof(Queue<>)))
                {
                    var copy = Activator.CreateInstance(type, value)!;
                    // EnsureCapacity(0) reads the template's room without changing it.
                    var ensure = type.GetMethod("EnsureCapacity")!;
                    ensure.Invoke(copy, [ensure.Invoke(value, [0])]);
                    return copy;
                }
                return value;
        }
    }

    static int Capacity(object collection) => (int)collection.GetType().GetProperty("Capacity")!.GetValue(collection)!;

    static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;
}
