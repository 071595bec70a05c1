using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Tasks that make player events from a template held in the task, fill the parts the match decides on entry and
// hand a fresh clone over at their first tick. Each is a one-tick action.

/// <summary>Fills a template from the match when a firing task is entered; shared by each task and its on-player twin.</summary>
public static class EventTemplateFill
{
    /// <summary>The match ball, and its holder (may be none) as the reference player.</summary>
    public static void Possession(BaseEvent? template, Match? match)
    {
        if (template == null) return;
        var ball = match.IsAlive() ? match.Ball : null;
        template.ReferenceBall = ball;
        template.ReferencePlayer = ball.IsAlive() ? ball.PossessionPlayer : null;
    }

    public static void Ball(BaseEvent? template, Match? match)
    {
        if (template != null) template.ReferenceBall = match.IsAlive() ? match.Ball : null;
    }

    public static void Kick(KickEvent? template, SharedKickType? kickType, SharedInt? variant, Match? match)
    {
        if (template == null) return;
        if (kickType != null) template.Type = kickType.Value;
        if (variant != null) template.Variant = variant.Value;
        Ball(template, match);
    }

    /// <summary>The pass scorer's best receiver.</summary>
    public static void AIPass(BaseEvent? template, Match? match, PassUtility? passUtility)
    {
        if (template == null) return;
        template.ReferencePlayer = passUtility?.BestResult.Player;
        Ball(template, match);
    }

    /// <summary>
    /// The offload scorer's best receiver and the first direction (left, forward, right) whose offload cell holds him;
    /// the direction stays as it was when no cell does.
    /// </summary>
    public static void AIOffload(PassToDirectionEvent? template, Match? match, OffloadUtility? offloadUtility, bool setLength)
    {
        if (template == null) return;
        var calculation = offloadUtility?.PassCalculation;
        var receiver = calculation?.BestOffloadResult.Player;
        template.ReferencePlayer = receiver;
        if (setLength) template.Length = PassAction.PassLength.Offload;
        if (calculation != null)
        {
            foreach (var direction in OffloadDirections)
            {
                if (ReferenceEquals(calculation[direction, PassAction.PassLength.Offload].Player, receiver))
                {
                    template.Direction = direction;
                    break;
                }
            }
        }
        Ball(template, match);
    }

    // Constant data, not an array made at the first offload in play.
    private static ReadOnlySpan<PassAction.Direction> OffloadDirections =>
        [PassAction.Direction.Left, PassAction.Direction.Forward, PassAction.Direction.Right];

    /// <summary>The half-back the current breakdown allocated on the team's side as the receiver; unset without a breakdown.</summary>
    public static void LineoutPass(BaseEvent? template, Match? match, Team? team)
    {
        if (template == null) return;
        Ball(template, match);
        var breakdown = match.IsAlive() ? match.CurrentBreakdown : null;
        if (breakdown != null) template.ReferencePlayer = breakdown.GetAllocatedHalfBack(team);
    }
}

/// <summary>Puts a clone of its template into a tree variable.</summary>
public abstract class FireEvent<T> : ActionTask where T : BaseEvent, new()
{
    public T EventValues = new();
    public SharedBaseEvent ResultEvent = new();

    public override void OnStart() => FillTemplate(EventValues);

    /// <summary>Writes what the match decides into the template; the rest stays as the asset set it.</summary>
    protected virtual void FillTemplate(T template)
    {
    }

    public override TreeStatus OnUpdate()
    {
        // Into a slot of the tree's own player, the copy is one of his.
        var ai = GameObject?.GetComponent<PlayerAI>();
        ResultEvent.Value = FiredEvents.CloneOf(EventValues, this, ai != null && ai.IsSlot(ResultEvent) ? ai : null);
        return TreeStatus.Success;
    }
}

/// <summary>Puts a clone of its template into a player's main slot, his sub-event slot or his next-event slot.</summary>
public abstract class FireEventOnPlayer<T> : ActionTask where T : BaseEvent, new()
{
    public T EventValues = new();
    public SharedPlayer TargetPlayer = new();
    public bool SubEvent;
    public bool ThisEvent = true;

    protected Player? Target => TargetPlayer?.Value is { } p && p.IsAlive() ? p : null;

    public override void OnStart()
    {
        if (CanFill()) FillTemplate(EventValues);
    }

    /// <summary>False keeps the template as it is and the event unfired.</summary>
    protected virtual bool CanFill() => true;

    protected virtual void FillTemplate(T template)
    {
    }

    public override TreeStatus OnUpdate()
    {
        var ai = Target?.PlayerAI;
        if (!ai.IsAlive() || !CanFire()) return TreeStatus.Success;
        var clone = FiredEvents.CloneOf(EventValues, this, ai);
        if (!ThisEvent) ai.FireNextEvent(clone);
        else if (SubEvent) ai.FireSubEvent(clone);
        else ai.FireEvent(clone);
        return TreeStatus.Success;
    }

    protected virtual bool CanFire() => true;
}

internal static class FiredEvents
{
    /// <summary>The template's copy, or null when its class does not copy as itself; a copy for one player's slots is his own.</summary>
    public static BaseEvent? CloneOf<T>(T? template, TreeTask task, PlayerAI? receiver = null) where T : BaseEvent
    {
        if (template == null) return null;
        var clone = receiver != null ? receiver.CopyOf(template) : template.Clone();
        if (clone is T) return clone;
        Log.Error($"Task {task.NodePath}: the template's copy is a {clone.GetType().Name}, not a {typeof(T).Name}; nothing fired.");
        return null;
    }
}

[TreeType]
public class FireBaseEvent : FireEvent<BaseEvent>
{
}

[TreeType]
public class FireBaseEventOnPlayer : FireEventOnPlayer<BaseEvent>
{
}

[TreeType]
public class FirePossessionBaseEvent : FireEvent<BaseEvent>
{
    public SharedMatch Match = new();

    protected override void FillTemplate(BaseEvent template) => EventTemplateFill.Possession(template, Match.Value);
}

[TreeType]
public class FirePossessionBaseEventOnPlayer : FireEventOnPlayer<BaseEvent>
{
    public SharedMatch Match = new();

    protected override void FillTemplate(BaseEvent template) => EventTemplateFill.Possession(template, Match.Value);
}

// --- clearing and copying ---

[TreeType]
public class ClearEvent : ActionTask
{
    public SharedBaseEvent Event = new();

    public override TreeStatus OnUpdate()
    {
        Event.Value = null;
        return TreeStatus.Success;
    }
}

[TreeType]
public class ClearEventOnPlayer : ActionTask
{
    public SharedPlayer Player = new();
    public SharedString CompareEventName = new();

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (player.IsAlive() && player.PlayerAI.IsAlive()) player.PlayerAI.ClearEvent(CompareEventName.Value);
        return TreeStatus.Success;
    }
}

/// <summary>Hands the same event object on: both variables then refer to one event.</summary>
[TreeType]
public class RefireEvent : ActionTask
{
    public SharedBaseEvent SourceEvent = new();
    public SharedBaseEvent ResultEvent = new();

    public override TreeStatus OnUpdate()
    {
        ResultEvent.Value = SourceEvent.Value;
        return TreeStatus.Success;
    }
}
