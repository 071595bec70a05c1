namespace Gainline.Engine.BehaviourTrees;

/// <summary>A tree variable an asset declares: its name and shared-variable kind.</summary>
public readonly record struct TreeVariableInfo(string Name, Type Type);

/// <summary>
/// A validated tree asset. Building it (<see cref="Instantiate"/>) makes fresh task objects and variables
/// every time, so trees never share state.
/// </summary>
public sealed class TreeAsset
{
    internal TreeAsset(string name, string file, NodeDef root, List<VariableDef> variables)
    {
        Name = name;
        File = file;
        Root = root;
        VariableDefs = variables;
        Variables = variables.Select(v => new TreeVariableInfo(v.Name, v.Type)).ToArray();
        NodeCount = Count(root);
    }

    /// <summary>The asset's name, e.g. "enemy/logic" for assets/trees/enemy/logic.json.</summary>
    public string Name { get; }

    /// <summary>The file it came from, as named in error messages.</summary>
    public string File { get; }

    public IReadOnlyList<TreeVariableInfo> Variables { get; }

    /// <summary>Nodes in the tree, included subtrees counted.</summary>
    public int NodeCount { get; }

    internal NodeDef Root { get; }

    internal List<VariableDef> VariableDefs { get; }

    private static int Count(NodeDef n) => 1 + n.Children.Sum(Count);

    /// <summary>Builds a new tree from the asset: constructors, parameters, bindings, then every task's awake.</summary>
    public TreeInstance Instantiate() => new TreeBuilder(this).Build();

    public override string ToString() => File;
}

/// <summary>A tree asset that failed validation; <see cref="Errors"/> lists each problem with file and node path.</summary>
public sealed class TreeAssetException : Exception
{
    public TreeAssetException(IReadOnlyList<string> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<string> Errors { get; }
}

internal delegate object? ValueFactory(TreeBuilder builder);

internal sealed class VariableDef
{
    public required string Name;
    public required Type Type;
    public ValueFactory? Default;
    public required string DeclaredIn;
}

internal sealed class NodeDef
{
    public required Type Type;
    public required string Path;
    public required int Scope;
    public string? Id;
    public List<(System.Reflection.FieldInfo Field, ValueFactory Value)> Parameters = new();
    public List<NodeDef> Children = new();
}

/// <summary>Turns a validated asset into task objects.</summary>
internal sealed class TreeBuilder
{
    private readonly TreeAsset _asset;
    private readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);
    private readonly Dictionary<(int Scope, string Id), TreeTask> _byId = new();
    private readonly List<(TreeTask Task, NodeDef Def)> _pending = new();
    private readonly List<TreeTask> _held = new();

    public TreeBuilder(TreeAsset asset) => _asset = asset;

    public SharedVariable Variable(string name) => _variables[name];

    public TreeTask Referenced(int scope, string id) => _byId[(scope, id)];

    public TreeInstance Build()
    {
        var list = new List<SharedVariable>();
        foreach (var def in _asset.VariableDefs)
        {
            var v = (SharedVariable)Activator.CreateInstance(def.Type)!;
            v._name = def.Name;
            _variables[def.Name] = v;
            list.Add(v);
        }
        foreach (var def in _asset.VariableDefs)
        {
            if (def.Default != null) _variables[def.Name].SetValue(def.Default(this));
        }
        var root = Create(_asset.Root);
        foreach (var (task, def) in _pending) Assign(task, def);
        return new TreeInstance(_asset.Name, _asset, root, list, _held);
    }

    private TreeTask Create(NodeDef def)
    {
        var task = (TreeTask)Activator.CreateInstance(def.Type)!;
        task._path = def.Path;
        task._id = def.Id;
        if (def.Id != null) _byId[(def.Scope, def.Id)] = task;
        _pending.Add((task, def));
        if (task is ParentTask parent)
        {
            foreach (var child in def.Children) parent.AddChild(Create(child));
        }
        return task;
    }

    /// <summary>A task held in a parameter rather than placed in the tree.</summary>
    public TreeTask CreateHeld(NodeDef def)
    {
        var task = (TreeTask)Activator.CreateInstance(def.Type)!;
        task._path = def.Path;
        task._id = def.Id;
        Assign(task, def);
        _held.Add(task);
        return task;
    }

    private void Assign(TreeTask task, NodeDef def)
    {
        foreach (var (field, value) in def.Parameters) field.SetValue(task, value(this));
        // A shared parameter left unset reads as an empty value of its own rather than null.
        foreach (var field in TreeTypeInfo.SharedFields(def.Type))
        {
            if (field.GetValue(task) == null) field.SetValue(task, Activator.CreateInstance(field.FieldType));
        }
    }
}
