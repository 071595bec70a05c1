namespace Gainline.Engine.BehaviourTrees;

/// <summary>Runs for <see cref="Duration"/> seconds of tree time, then succeeds.</summary>
[TreeType]
public class Wait : ActionTask
{
    public SharedFloat Duration = 1f;

    private double _until;

    public override void OnStart() => _until = (Tree?.Elapsed ?? 0) + Duration.Value;

    public override TreeStatus OnUpdate() => (Tree?.Elapsed ?? 0) >= _until ? TreeStatus.Success : TreeStatus.Running;
}
