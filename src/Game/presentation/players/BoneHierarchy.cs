using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The skeleton a build needs: every bone the chosen parts use, their ancestors, and their copies under the target.</summary>
public sealed class BoneHierarchy
{
    public sealed class BoneInfo
    {
        public Transform Source;
        public Transform? Target;
        public readonly List<BoneInfo> Children = new();

        public BoneInfo(Transform source) => Source = source;

        public Transform? Parent => Source.Parent;
        public string Name => Source.GameObject.Name;
        public string? ParentName => Parent?.GameObject.Name;

        public override string ToString() => $"{Name} (parent {ParentName}), with {Children.Count} children";
    }

    private readonly Dictionary<string, BoneInfo> _boneLookup = new(StringComparer.Ordinal);
    // Entry order matters when the skeleton is derived; a dictionary does not keep it.
    private readonly List<BoneInfo> _entryOrder = new();
    private BoneInfo? _trueHierarchyRoot;

    public IReadOnlyCollection<BoneInfo> Bones => _entryOrder;

    public void AddBonesFromMeshList(GameObject source, IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            var renderer = ModelHelpers.GetMeshRendererFromMeshName(source, name);
            if (renderer != null) AddBonesFromSkinnedMesh(renderer);
        }
    }

    /// <summary>Enters each bone of the renderer by name; the first transform seen for a name wins.</summary>
    public void AddBonesFromSkinnedMesh(SkinnedMeshRenderer renderer)
    {
        foreach (var bone in renderer.Bones)
        {
            if (bone.IsAlive() && !_boneLookup.ContainsKey(bone.GameObject.Name)) Enter(new BoneInfo(bone));
        }
    }

    private void Enter(BoneInfo info)
    {
        _boneLookup[info.Name] = info;
        _entryOrder.Add(info);
    }

    /// <summary>
    /// Links every entry to its parent entry, entering the unreferenced transforms in between; the entry whose
    /// parent is the source root is the skeleton's root.
    /// </summary>
    public void DeriveBoneHierarchy(Transform sourceRoot)
    {
        foreach (var entry in _entryOrder.ToArray())
        {
            if (entry.Parent == sourceRoot)
            {
                _trueHierarchyRoot = entry;
                continue;
            }
            var current = entry;
            while (true)
            {
                var parent = current.Parent;
                if (parent == null) break;
                if (_boneLookup.TryGetValue(parent.GameObject.Name, out var known))
                {
                    known.Children.Add(current);
                    break;
                }
                var climbed = new BoneInfo(parent);
                climbed.Children.Add(current);
                Enter(climbed);
                current = climbed;
            }
        }
    }

    /// <summary>Copies the skeleton as empty objects under <paramref name="target"/>; the copied root, or null without one.</summary>
    public Transform? InstantiateBoneHierarchy(Transform target)
    {
        if (_trueHierarchyRoot == null) return null;
        Copy(_trueHierarchyRoot, target);
        return _trueHierarchyRoot.Target;
    }

    private static void Copy(BoneInfo info, Transform parent)
    {
        var copy = new GameObject(info.Name, parent).Transform;
        copy.LocalPosition = info.Source.LocalPosition;
        copy.LocalRotation = info.Source.LocalRotation;
        copy.LocalScale = info.Source.LocalScale;
        info.Target = copy;
        foreach (var child in info.Children) Copy(child, copy);
    }

    public Transform? GetRootBoneTransform() => _trueHierarchyRoot?.Target;

    /// <summary>The copy of the named bone; the name must be one of the hierarchy's.</summary>
    public Transform? GetBoneTransformByName(string name) => _boneLookup[name].Target;

    public bool Contains(string name) => _boneLookup.ContainsKey(name);
}
