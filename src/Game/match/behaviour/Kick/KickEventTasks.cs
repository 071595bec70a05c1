/*
 * Behaviour-tree tasks that fill a KickEvent for firing, most of them in pairs: one built on
 * FireEvent, its twin on FireEventOnPlayer. The plain tasks copy type, variant and match from tree
 * variables through EventTemplateFill. The AI tasks share two base classes whose FillTemplate
 * checks the inputs, reads AimPoint and lets AIKickComputation write the event. A concrete AI task
 * therefore supplies little more than a target and its settings, and its target may be read only
 * after that check has passed.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Firing the kick events: as the tree sets them, or aimed where the AI chooses.

[TreeType]
public class FireKickEvent : FireEvent<KickEvent>
{
    public SharedKickType KickType = new();
    public SharedInt Variant = new();
    public SharedMatch Match = new();

    protected override void FillTemplate(KickEvent template) => EventTemplateFill.Kick(template, KickType, Variant, Match.Value);
}

/// <summary>Reports missing inputs once per entry and then fires nothing: a kick without its type or match cannot be taken.</summary>
[TreeType]
public class FireKickEventOnPlayer : FireEventOnPlayer<KickEvent>
{
    public SharedKickType KickType = new();
    public SharedInt Variant = new();
    public SharedMatch Match = new();

    /// <summary>
    /// Written by CanFill and read by CanFire, so the refusal to fire rests on the same check
    /// without reporting it twice.
    /// </summary>
    private bool _inputsMissing;

    protected override bool CanFill()
    {
        // Each input is tested separately so that the metric tells which one was absent. A dead
        // match is flagged only when its variable exists, so a missing variable does not count as
        // both.
        bool kickTypeNull = KickType == null, variantNull = Variant == null, matchNull = Match == null;
        bool matchValNull = !matchNull && !Match!.Value.IsAlive(), eventValuesNull = EventValues == null;
        _inputsMissing = kickTypeNull || variantNull || matchNull || matchValNull || eventValuesNull;
        if (_inputsMissing)
            Metrics.FireEventKickException(kickTypeNull, variantNull, matchNull, matchValNull, eventValuesNull,
                kickTypeNull ? "null" : KickType!.Value.ToString());
        return !_inputsMissing;
    }

    /// <summary>
    /// Reads Match.Value directly, so it depends on CanFill having found the variable present.
    /// </summary>
    protected override void FillTemplate(KickEvent template) => EventTemplateFill.Kick(template, KickType, Variant, Match.Value);

    protected override bool CanFire() => !_inputsMissing;
}

/// <summary>An AI kick at a computed target, put into a tree variable.</summary>
public abstract class FireAIBaseKickEvent : FireEvent<KickEvent>
{
    /// <summary>
    /// Says how the kick is struck, and is distinct from KickEvent.KickType, which the Type
    /// variable holds. ConversionKick makes Fill use full power and the set elevation.
    /// </summary>
    public enum KickType
    {
        AimedKick = 0,
        ConversionKick = 1,
    }

    public SharedMatch Match = new();
    public SharedBall Ball = new();
    public SharedPlayer Player = new();
    public SharedKickType Type = new();
    public SharedInt Variant = new();
    /// <summary>
    /// Elevation in degrees. Without a conversion, the wind correction may replace it with another
    /// angle.
    /// </summary>
    public SharedFloat ProjectileAngle = 45f;
    /// <summary>
    /// Added to the distance along the line to the target; zero aims at the target itself.
    /// </summary>
    public SharedFloat AdditionalRange = new();
    public SharedBool Inaccurate = new();
    public SharedBool CorrectForWind = true;
    public FireAIBaseKickEvent.KickType KickToExecute = FireAIBaseKickEvent.KickType.AimedKick;

    /// <summary>
    /// The default is the pitch's centre, as both pairs of lines lie at equal offsets either side
    /// of zero.
    /// </summary>
    public virtual Vector2 TargetPosition => Vector2.Zero;

    /// <summary>
    /// FillTemplate reads this and not TargetPosition, so a subclass that hides TargetPosition with
    /// a tree variable can still supply the aim.
    /// </summary>
    protected virtual Vector2 AimPoint => TargetPosition;

    /// <summary>
    /// Override with false when the target comes from elsewhere; otherwise a missing pitch stops
    /// the fill.
    /// </summary>
    protected virtual bool NeedsPitch => true;

    protected Pitch? Pitch => Match.Value.IsAlive() ? Match.Value.Pitch : null;

    protected override void FillTemplate(KickEvent template)
    {
        var kicker = Player.Value;
        // This must precede AimPoint, because the computed targets dereference the kicker and
        // pitch. On failure the template keeps the values it had.
        if (!AIKickComputation.CanFill(this, kicker, Ball.Value, !NeedsPitch || Pitch != null)) return;
        // AimPoint is read once per fill, so a randomly drawn target is the same throughout the
        // computation.
        AIKickComputation.Fill(template, kicker!, Ball.Value!, AimPoint, Type.Value, Variant.Value, ProjectileAngle.Value,
            AdditionalRange.Value, Inaccurate.Value, CorrectForWind.Value, KickToExecute);
    }
}

/// <summary>As <see cref="FireAIBaseKickEvent"/>, fired on the kicker himself.</summary>
public abstract class FireAIBaseKickEventOnPlayer : FireEventOnPlayer<KickEvent>
{
    public SharedMatch Match = new();
    public SharedBall Ball = new();
    public SharedKickType Type = new();
    public SharedInt Variant = new();
    public SharedFloat ProjectileAngle = 45f;
    public SharedFloat AdditionalRange = new();
    public SharedBool Inaccurate = new();
    public SharedBool CorrectForWind = true;
    /// <summary>
    /// A conversion overrides the speed and elevation from the wind correction but keeps its
    /// heading.
    /// </summary>
    public FireAIBaseKickEvent.KickType KickToExecute = FireAIBaseKickEvent.KickType.AimedKick;

    protected Pitch? Pitch => Match.Value.IsAlive() ? Match.Value.Pitch : null;

    public virtual Vector2 TargetPosition => Vector2.Zero;

    /// <summary>
    /// The same indirection as in FireAIBaseKickEvent: subclasses with a variable target override
    /// this one.
    /// </summary>
    protected virtual Vector2 AimPoint => TargetPosition;

    protected virtual bool NeedsPitch => true;

    /// <summary>
    /// The player the event is fired on is also the kicker, so there is no separate Player variable
    /// to set.
    /// </summary>
    protected Player? Kicker => Target;

    protected override void FillTemplate(KickEvent template)
    {
        var kicker = Kicker;
        // Guards the read of AimPoint below, as in FireAIBaseKickEvent.
        if (!AIKickComputation.CanFill(this, kicker, Ball.Value, !NeedsPitch || Pitch != null)) return;
        AIKickComputation.Fill(template, kicker!, Ball.Value!, AimPoint, Type.Value, Variant.Value, ProjectileAngle.Value,
            AdditionalRange.Value, Inaccurate.Value, CorrectForWind.Value, KickToExecute);
    }
}

/// <summary>An AI kick at a target held in a tree variable; it needs no pitch of its own.</summary>
[TreeType]
public class FireAIKickEvent : FireAIBaseKickEvent
{
    /// <summary>
    /// Hides the inherited property rather than overriding it: code reading TargetPosition through
    /// the base type still gets zero, which is why AimPoint is overridden below.
    /// </summary>
    public new SharedVector2 TargetPosition = new();

    protected override bool NeedsPitch => false;

    protected override Vector2 AimPoint => TargetPosition.Value;
}

/// <summary>
/// Twin of FireAIKickEvent for the kicker as target, with the same hidden property and AimPoint
/// override.
/// </summary>
[TreeType]
public class FireAIKickEventOnPlayer : FireAIBaseKickEventOnPlayer
{
    public new SharedVector2 TargetPosition = new();

    protected override bool NeedsPitch => false;

    protected override Vector2 AimPoint => TargetPosition.Value;
}

[TreeType]
public class FireAIKickToGoalEvent : FireAIBaseKickEvent
{
    /// <summary>
    /// Evaluated afresh on each read, and only valid while both the kicker and the pitch exist;
    /// FillTemplate checks them beforehand.
    /// </summary>
    public override Vector2 TargetPosition => AIKickComputation.GoalTarget(Player.Value!, Pitch!);
}

[TreeType]
public class FireAIKickToGoalEventOnPlayer : FireAIBaseKickEventOnPlayer
{
    public override Vector2 TargetPosition => AIKickComputation.GoalTarget(Kicker!, Pitch!);
}

[TreeType]
public class FireAIKickToTouchEvent : FireAIBaseKickEvent
{
    /// <summary>
    /// Multiplies the touch line's offset: 1.1 aims ten per cent past the line, and a value below 1
    /// would aim inside the field.
    /// </summary>
    public SharedFloat BeyondTouchFactor = 1.1f;
    /// <summary>
    /// Measured along the team's heading, so positive means towards the opponents; zero aims level
    /// with the kicker.
    /// </summary>
    public SharedFloat YFromPlayer = new();

    public override Vector2 TargetPosition =>
        AIKickComputation.TouchTarget(Player.Value!, Pitch!, BeyondTouchFactor.Value, YFromPlayer.Value);
}

[TreeType]
public class FireAIKickToTouchEventOnPlayer : FireAIBaseKickEventOnPlayer
{
    public SharedFloat BeyondTouchFactor = 1.1f;
    public SharedFloat YFromPlayer = new();

    public override Vector2 TargetPosition => AIKickComputation.TouchTarget(Kicker!, Pitch!, BeyondTouchFactor.Value, YFromPlayer.Value);
}

[TreeType]
public class FireAIKickToCornerEvent : FireAIBaseKickEvent
{
    /// <summary>
    /// Distances inwards from the touch line in X and the try line in Y; the target is drawn
    /// between this and MaximumOffset on each axis.
    /// </summary>
    public Vector2 MinimumOffset;
    public Vector2 MaximumOffset;
    /// <summary>
    /// True aims across the field: a kicker at negative X gets a target at positive X.
    /// </summary>
    public bool CrossCorner = true;

    public override Vector2 TargetPosition =>
        AIKickComputation.CornerTarget(Player.Value!, Pitch!, MinimumOffset, MaximumOffset, CrossCorner);
}

[TreeType]
public class FireAIKickToCornerEventOnPlayer : FireAIBaseKickEventOnPlayer
{
    public Vector2 MinimumOffset;
    public Vector2 MaximumOffset;
    public bool CrossCorner = true;

    public override Vector2 TargetPosition => AIKickComputation.CornerTarget(Kicker!, Pitch!, MinimumOffset, MaximumOffset, CrossCorner);
}

[TreeType]
public class FireAIKickToAreaEvent : FireAIBaseKickEvent
{
    /// <summary>
    /// Chosen separately for each edge of the area, in the kicker's relative frame, so one area can
    /// mix edges tied to him with edges tied to the pitch.
    /// </summary>
    public enum OffsetMode
    {
        NoOffset = 0,
        PlayerOffset = 1,
        PitchLineOffset = 2,
        NegativePitchLineOffset = 3,
    }

    public SharedFloat MinimumX = new();
    public SharedFloat MaximumX = new();
    public SharedFloat MinimumY = new();
    public SharedFloat MaximumY = new();
    /// <summary>
    /// Left unset, a mode is NoOffset. As an example, a minimum Y of 10 with PlayerOffset and a
    /// maximum of -5 with PitchLineOffset spans from 10 ahead of the kicker to 5 short of the
    /// opponents' try line.
    /// </summary>
    public OffsetMode MinimumXMode;
    public OffsetMode MaximumXMode;
    public OffsetMode MinimumYMode;
    public OffsetMode MaximumYMode;

    public override Vector2 TargetPosition => AIKickComputation.AreaTarget(Player.Value!, Pitch!, MinimumX.Value, MinimumXMode,
        MaximumX.Value, MaximumXMode, MinimumY.Value, MinimumYMode, MaximumY.Value, MaximumYMode);
}

[TreeType]
public class FireAIKickToAreaEventOnPlayer : FireAIBaseKickEventOnPlayer
{
    public SharedFloat MinimumX = new();
    public SharedFloat MaximumX = new();
    public SharedFloat MinimumY = new();
    public SharedFloat MaximumY = new();
    public FireAIKickToAreaEvent.OffsetMode MinimumXMode;
    public FireAIKickToAreaEvent.OffsetMode MaximumXMode;
    public FireAIKickToAreaEvent.OffsetMode MinimumYMode;
    public FireAIKickToAreaEvent.OffsetMode MaximumYMode;

    /// <summary>
    /// Draws a new random point on each read, so keep the result if the same point is needed twice.
    /// </summary>
    public override Vector2 TargetPosition => AIKickComputation.AreaTarget(Kicker!, Pitch!, MinimumX.Value, MinimumXMode,
        MaximumX.Value, MaximumXMode, MinimumY.Value, MinimumYMode, MaximumY.Value, MaximumYMode);
}
