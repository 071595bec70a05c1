/*
 * Gives tests a component that writes its lifecycle calls to one static journal, with subclasses
 * that run earlier or later through their execution order. The journal outlives any one test, so
 * leftovers must be cleared with Take before a sequence is checked.
 */
namespace Gainline.Engine.Tests.Core;

/// <summary>Writes every lifecycle call as "name.Event" to a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();
    public Action<Recorder>? OnUpdate;

    void Note(string what) => Journal.Add($"{GameObject.Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    /// <summary>
    /// Noted before the callback, so whatever OnUpdate triggers is journalled after this Update.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public static string Take()
    {
        var s = string.Join(" ", Journal);
        Journal.Clear();
        return s;
    }
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Recorder { }

[ExecutionOrder(10)]
public sealed class LateRecorder : Recorder { }
