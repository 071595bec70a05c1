using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Fans every recorder command out to the ball's and players' recorders and holds the match still during playback.</summary>
public class RecorderManager : Component, IRecorder
{
    /// <summary>Switched off while playing back: match, clock, rules tree, teams, team statistics, team AI and team trees.</summary>
    public List<Component> AdditionalBehaviours = [];
    public List<IRecorder> Recorders = [];

    public Mode RecordMode
    {
        get => Recorders.Count > 0 ? Recorders[0].RecordMode : Mode.Record;
        set
        {
            foreach (var recorder in Recorders) recorder.RecordMode = value;
            SetEnabled(AdditionalBehaviours, value == Mode.Record);
        }
    }

    public int BufferFrameCount
    {
        set
        {
            foreach (var recorder in Recorders) recorder.BufferFrameCount = value;
        }
    }

    /// <summary>The longest recording; minus infinity without recorders.</summary>
    public float Duration
    {
        get
        {
            float duration = float.NegativeInfinity;
            foreach (var recorder in Recorders) duration = MathF.Max(duration, recorder.Duration);
            return duration;
        }
    }

    public float PlaybackTime
    {
        get => Recorders.Count > 0 ? Recorders[0].PlaybackTime : 0f;
        set
        {
            foreach (var recorder in Recorders) recorder.PlaybackTime = value;
        }
    }

    public void ResetRecording()
    {
        foreach (var recorder in Recorders) recorder.ResetRecording();
    }

    internal static void SetEnabled(List<Component> components, bool enabled)
    {
        foreach (var component in components)
        {
            if (!component.IsAlive()) continue;
            if (!enabled && component is BehaviourTree tree) Pause(tree);
            else component.Enabled = enabled;
        }
    }

    // A replay only holds the match: a stopped rules tree would begin the period again from its root when play resumes.
    private static void Pause(BehaviourTree tree)
    {
        bool pause = tree.PauseWhenDisabled;
        tree.PauseWhenDisabled = true;
        tree.Enabled = false;
        tree.PauseWhenDisabled = pause;
    }
}
