/*
 * Defines pass tasks for mauls, rucks, scrums and play-the-balls, each inheriting its behaviour
 * from PassToPlayerTask or PassToDirectionTask and overriding the action name. The play-the-ball
 * pair shares the ruck's name and also hands its base class a wait object.
 */
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// The passes from a breakdown: the same passes, played with the breakdown's own animation.

[TreeType]
public class PassToPlayerFromMaulTask : PassToPlayerTask
{
    public override string ActionName => "Maul Pass";
}

[TreeType]
public class PassToPlayerFromRuckTask : PassToPlayerTask
{
    public override string ActionName => "Ruck Pass";
}

[TreeType]
public class PassToPlayerFromScrumTask : PassToPlayerTask
{
    public override string ActionName => "Scrum Pass";
}

[TreeType]
public class PassToDirectionFromMaulTask : PassToDirectionTask
{
    public override string ActionName => "Maul Pass";
}

[TreeType]
public class PassToDirectionFromRuckTask : PassToDirectionTask
{
    public override string ActionName => "Ruck Pass";
}

[TreeType]
public class PassToDirectionFromScrumTask : PassToDirectionTask
{
    public override string ActionName => "Scrum Pass";
}

[TreeType]
public class PassToPlayerFromPlayTheBallTask : PassToPlayerTask
{
    /// <summary>
    /// Held per task instance, so the base class gets the same object on each read of Wait and its
    /// state is not shared between tasks.
    /// </summary>
    private readonly PlayTheBallWait _wait = new();

    public override string ActionName => "Ruck Pass";
    protected override PlayTheBallWait Wait => _wait;
}

[TreeType]
public class PassToDirectionFromPlayTheBallTask : PassToDirectionTask
{
    private readonly PlayTheBallWait _wait = new();

    public override string ActionName => "Ruck Pass";
    protected override PlayTheBallWait Wait => _wait;
    /// <summary>
    /// Set for the direction pass only; the player version above keeps the inherited value.
    /// </summary>
    protected override bool StartWithoutEvent => true;
}
