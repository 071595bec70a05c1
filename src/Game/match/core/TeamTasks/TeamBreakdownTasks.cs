using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Choosing who joins a breakdown and when they leave it, scrum pushes, and the AI's joining pace.

public static class BreakdownTaskHelpers
{
    public static Breakdown? CurrentOf(Team? team) => team.IsAlive() && team!.Match.IsAlive() ? team.Match!.CurrentBreakdown : null;

    public static bool HoldsAny(PlayerAI ai, string[]? names)
    {
        if (names == null) return false;
        foreach (var name in names)
            if (ai.IsEventActive(name)) return true;
        return false;
    }

    /// <summary>
    /// The team's players as they are now, in a list the task keeps: firing events and allocating places does not
    /// change the team, but the loop then stays safe if it ever does.
    /// </summary>
    public static List<Player> Snapshot(Team team, List<Player> buffer)
    {
        buffer.Clear();
        buffer.AddRange(team.ActivePlayerList);
        return buffer;
    }

    /// <summary>Fills the template's ball and holder from the match ball.</summary>
    public static void ReferenceBall(BaseEvent template, Match? match)
    {
        var ball = match.IsAlive() && match!.Ball.IsAlive() ? match.Ball : null;
        template.ReferenceBall = ball;
        template.ReferencePlayer = ball?.PossessionPlayer;
    }
}

[TreeType]
public sealed class AddToBreakdown : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Responder = new();
    public bool HalfBack;
    public bool CurrentBreakdown = true;
    public bool Ensure;

    public override TreeStatus OnUpdate()
    {
        var responder = Responder.Value;
        if (!responder.IsAlive() || !Match.Value.IsAlive()) return TreeStatus.Failure;
        var breakdown = CurrentBreakdown ? Match.Value!.CurrentBreakdown : Match.Value!.PotentialFutureBreakdown;
        if (breakdown == null) return TreeStatus.Failure;
        if (HalfBack)
        {
            if (!breakdown.AllocateHalfBack(responder)) return TreeStatus.Failure;
            if (Ensure) breakdown.EnsureEngagingHalfBack(responder);
        }
        else
        {
            if (!breakdown.AllocatePlayerToBreakdown(responder)) return TreeStatus.Failure;
            if (Ensure) breakdown.EnsureEngagingPlayer(responder);
        }
        return TreeStatus.Success;
    }
}

/// <summary>Fills the team's side: its typical positions, then every second active player, then the half-back.</summary>
[TreeType]
public sealed class AddToBreakdownSpecific : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedBaseEvent Event = new();
    public SharedBaseEvent HalfBackEvent = new();
    public PlayerPosition[] TypicalPositions = [];

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        if (!team.IsAlive() || breakdown == null) return TreeStatus.Failure;
        if (breakdown.IsFull(team)) return TreeStatus.Success;
        AddTypicalPositions(team!, breakdown);
        AddSpareSlots(team!, breakdown);
        AddHalfBack(team!, breakdown);
        return TreeStatus.Success;
    }

    private void Send(Player player, BaseEvent? template)
    {
        if (template != null && player.PlayerAI.IsAlive()) player.PlayerAI!.FireNextEvent(player.PlayerAI!.CopyOf(template));
    }

    private void AddTypicalPositions(Team team, Breakdown breakdown)
    {
        foreach (var position in TypicalPositions)
        {
            if (position == null || team.GetActivePlayer(position.PositionValue, position.SideValue) is not { } player) continue;
            breakdown.AllocatePlayerToBreakdown(player);
            Send(player, Event.Value);
        }
    }

    // Every second player only, so the side keeps players back in the line.
    private void AddSpareSlots(Team team, Breakdown breakdown)
    {
        var active = team.ActivePlayerList;
        for (int i = 0; !breakdown.IsFull(team) && i < active.Count; i += 2)
        {
            var player = active[i];
            if (!player.IsAlive() || breakdown.IsPlayerInvolvedInBreakdown(player)) continue;
            breakdown.AllocatePlayerToBreakdown(player);
            Send(player, Event.Value);
        }
    }

    private void AddHalfBack(Team team, Breakdown breakdown)
    {
        var construction = team.TeamConstruction;
        var order = breakdown is Scrum ? construction?.PreferredScrumHalfBackPositionOrder : construction?.PreferredHalfBackPositionOrder;
        Player? halfBack = null;
        // A listed player who is down or in a tackle cannot pick the ball out: the next listed one is taken instead.
        foreach (var position in order ?? [])
        {
            halfBack = team.GetActivePlayer(position, PlayerPosition.Side.Middle);
            if (halfBack != null && !TeamSelection.IsDownOrTackled(halfBack)) break;
            halfBack = null;
        }
        if (halfBack == null)
        {
            foreach (var p in team.ActivePlayerList)
            {
                if (!p.IsAlive() || breakdown.IsPlayerInvolvedInBreakdown(p) || TeamSelection.IsDownOrTackled(p)) continue;
                halfBack = p;
                break;
            }
        }
        if (halfBack == null) return;
        breakdown.AllocateHalfBack(halfBack);
        Send(halfBack, HalfBackEvent.Value);
    }
}

[TreeType]
public sealed class TransitionToMaul : ActionTask
{
    private readonly List<Player> _players = new(16);

    static readonly string[] kJoiningEvents = ["StandingTackle", "StandingTackled", "BeginLineout", "ExitLineout"];

    public SharedTeam Team = new();
    public SharedBaseEvent Event = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        var template = Event.Value;
        if (breakdown == null || template == null) return TreeStatus.Failure;
        BreakdownTaskHelpers.ReferenceBall(template, team!.Match);
        foreach (var player in BreakdownTaskHelpers.Snapshot(team, _players))
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            if (!ai.IsAlive() || ai!.IsDowned || !BreakdownTaskHelpers.HoldsAny(ai, kJoiningEvents)) continue;
            breakdown.AllocatePlayerToBreakdown(player);
            template.ReferencePosition = breakdown.GetPlayerPosition(player);
            player.SetActionUnavailable(Player.InputActions.Offload);
            ai.FireEvent(ai.CopyOf(template));
        }
        return TreeStatus.Success;
    }
}

/// <summary>Releases the team's players; only the first team to clear a breakdown does so.</summary>
[TreeType]
public sealed class ClearBreakdowns : ActionTask
{
    private readonly List<Player> _players = new(16);

    public SharedTeam Team = new();
    public SharedBaseEvent ClearEvent = new();
    public SharedBaseEvent ExitEvent = new();
    public string[]? ExcludeEvents;

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        if (breakdown == null || breakdown.ClearedTeam.IsAlive()) return TreeStatus.Failure;
        breakdown.ClearedTeam = team;
        foreach (var player in BreakdownTaskHelpers.Snapshot(team!, _players))
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            if (!ai.IsAlive() || !breakdown.IsPlayerInvolvedInBreakdown(player) || BreakdownTaskHelpers.HoldsAny(ai!, ExcludeEvents)) continue;
            var template = breakdown.IsPlayerNear(player) ? ClearEvent.Value : ExitEvent.Value;
            if (template != null) ai!.FireEvent(ai.CopyOf(template));
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public class EndBreakdowns : ActionTask
{
    private readonly List<Player> _players = new(16);

    public SharedTeam Team = new();
    public SharedBaseEvent Event = new();
    public string[]? ExcludeEvents;
    public string[]? NextEventsToDepromote;

    public override TreeStatus OnUpdate()
    {
        EndCurrent();
        return TreeStatus.Success;
    }

    protected void EndCurrent()
    {
        var team = Team.Value;
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        if (breakdown == null) return;
        foreach (var player in BreakdownTaskHelpers.Snapshot(team!, _players))
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            if (!ai.IsAlive() || !breakdown.IsPlayerInvolvedInBreakdown(player)) continue;
            // Before the exclusion test: excluded players lose these queued events too.
            foreach (var name in NextEventsToDepromote ?? []) ai!.ClearNextEvent(name);
            if (BreakdownTaskHelpers.HoldsAny(ai!, ExcludeEvents)) continue;
            if (Event.Value != null) ai!.FireEvent(ai.CopyOf(Event.Value));
        }
    }
}

/// <summary>Ends the line-out once play leaves it and, when the catcher holds the ball, builds the maul round his group.</summary>
[TreeType]
public sealed class EndLineout : EndBreakdowns
{
    public SharedBaseEvent MaulEvent = new();
    public SharedBaseEvent MaulHalfBackEvent = new();

    private Lineout? _lineout;

    public override void OnStart()
    {
        _lineout?.Release();
        _lineout = BreakdownTaskHelpers.CurrentOf(Team.Value) as Lineout;
        // Read after play has left it: the match must not start it over as another line-out meanwhile.
        _lineout?.Hold();
    }

    public override TreeStatus OnUpdate()
    {
        var lineout = _lineout;
        var team = Team.Value;
        if (lineout == null || !team.IsAlive() || !team!.Match.IsAlive()) return TreeStatus.Failure;
        var match = team.Match!;
        if (match.State == DerirIvav.Match.MatchState.Lineout) return TreeStatus.Running;
        EndCurrent();

        lineout.GetWinningCatcherGroupEntryPoints(out var frontLift, out var catcher, out _);
        var catcherPlayer = catcher?.Player;
        if (!catcherPlayer.IsAlive()) return TreeStatus.Failure;
        if (!catcherPlayer!.PlayerPossession.IsAlive() || !catcherPlayer.PlayerPossession!.HasPossession) return TreeStatus.Success;

        var maul = match.PotentialFutureBreakdown;
        var maulEvent = MaulEvent.Value;
        var halfBack = lineout.GetAllocatedHalfBack(team);
        if (maul == null || maulEvent == null || !halfBack.IsAlive() || !halfBack!.PlayerAI.IsAlive()) return TreeStatus.Failure;
        BreakdownTaskHelpers.ReferenceBall(maulEvent, match);
        bool winner = ReferenceEquals(lineout.WinningTeam, team);
        if (!winner) lineout.GetLosingCatcherGroupEntryPoints(out frontLift, out catcher, out _);

        if (catcher?.Player is { } ownCatcher && ownCatcher.IsAlive())
        {
            maul.AllocateFixedPlayerToBreakdown(ownCatcher);
            JoinMaul(maul, ownCatcher, maulEvent);
        }
        if (winner && frontLift?.Player is { } lift && lift.IsAlive())
        {
            maul.AllocatePlayerToBreakdown(lift);
            JoinMaul(maul, lift, maulEvent);
        }

        if (MaulHalfBackEvent.Value is { } halfBackEvent)
        {
            BreakdownTaskHelpers.ReferenceBall(halfBackEvent, match);
            // His place is worked out before he joins, so the event aims him at where he will stand.
            halfBackEvent.ReferencePosition = maul.GetPlayerPosition(halfBack);
            halfBack.PlayerAI!.FireEvent(halfBack.PlayerAI!.CopyOf(halfBackEvent));
            maul.AllocateHalfBack(halfBack);
        }
        return TreeStatus.Success;
    }

    public override void OnEnd()
    {
        _lineout?.Release();
        _lineout = null;
    }

    private static void JoinMaul(Breakdown maul, Player player, BaseEvent template)
    {
        maul.EnsureEngagingPlayer(player);
        template.ReferencePosition = maul.GetPlayerPosition(player);
        if (player.PlayerAI.IsAlive()) player.PlayerAI!.FireEvent(player.PlayerAI!.CopyOf(template));
    }
}

/// <summary>Sets the possession side's meter to its half-back's advantage amount; running it again changes nothing.</summary>
[TreeType]
public sealed class AddInitialScrumPush : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not Scrum scrum || !Team.Value.IsAlive()) return TreeStatus.Failure;
        if (!ReferenceEquals(Match.Value.PossessionTeam, Team.Value)) return TreeStatus.Success;
        var halfBack = scrum.GetAllocatedHalfBack(Team.Value);
        if (!halfBack.IsAlive()) return TreeStatus.Failure;
        var limits = halfBack!.PlayerLimits.Breakdowns;
        scrum.Push(Team.Value, limits.ScrumAdvantagePushAmount - scrum.PossessionPush, false);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class AddScrumPush : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedFloat PushAmount = new();

    public override TreeStatus OnUpdate()
    {
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not Scrum scrum || !Team.Value.IsAlive()) return TreeStatus.Failure;
        scrum.Push(Team.Value, PushAmount.Value, true);
        return TreeStatus.Success;
    }
}

/// <summary>The joining pace of the AI at a ruck or maul, read from the side's half-back.</summary>
public abstract class BreakdownAILimits<T> : ActionTask where T : Breakdown
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedInt MinimumPlayersToAdd = new();
    public SharedInt MaximumPlayersToAdd = new();
    public SharedFloat MinimumWaitForAdd = new();
    public SharedFloat MaximumWaitForAdd = new();

    public override TreeStatus OnUpdate()
    {
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not T breakdown) return TreeStatus.Failure;
        var halfBack = breakdown.GetAllocatedHalfBack(Team.Value);
        if (!halfBack.IsAlive()) return TreeStatus.Failure;
        var limits = halfBack!.PlayerLimits.Breakdowns;
        var (players, wait) = Ranges(limits);
        MinimumPlayersToAdd.Value = players.MinimumValue;
        MaximumPlayersToAdd.Value = players.MaximumValue;
        MinimumWaitForAdd.Value = wait.MinimumValue;
        MaximumWaitForAdd.Value = wait.MaximumValue;
        return TreeStatus.Success;
    }

    protected abstract (MinMaxRangeInt Players, MinMaxRangeFloat Wait) Ranges(BreakdownLimits limits);
}

[TreeType]
public sealed class GetRuckAILimits : BreakdownAILimits<Ruck>
{
    protected override (MinMaxRangeInt, MinMaxRangeFloat) Ranges(BreakdownLimits limits) =>
        (limits.RuckPlayersToAddRandomRange, limits.RuckWaitForAddRandomRange);
}

[TreeType]
public sealed class GetMaulAILimits : BreakdownAILimits<Maul>
{
    protected override (MinMaxRangeInt, MinMaxRangeFloat) Ranges(BreakdownLimits limits) =>
        (limits.MaulPlayersToAddRandomRange, limits.MaulWaitForAddRandomRange);
}

/// <summary>A player of the team's side of the current breakdown; the waiting kinds run until there is one.</summary>
public abstract class BreakdownPlayerQuery : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer Responder = new();

    protected virtual bool WaitWhileEmpty => true;

    public override TreeStatus OnUpdate()
    {
        var breakdown = BreakdownTaskHelpers.CurrentOf(Team.Value);
        if (breakdown == null || !TryFind(breakdown, Team.Value!, out var player)) return TreeStatus.Failure;
        Responder.Value = player;
        return WaitWhileEmpty && !player.IsAlive() ? TreeStatus.Running : TreeStatus.Success;
    }

    protected abstract bool TryFind(Breakdown breakdown, Team team, out Player? player);
}

[TreeType]
public sealed class GetBreakdownHalfBack : BreakdownPlayerQuery
{
    protected override bool TryFind(Breakdown breakdown, Team team, out Player? player)
    {
        player = breakdown.GetAllocatedHalfBack(team);
        return true;
    }
}

[TreeType]
public sealed class GetBreakdownResponder : BreakdownPlayerQuery
{
    public int PositionIndex;

    protected override bool TryFind(Breakdown breakdown, Team team, out Player? player)
    {
        var side = breakdown.GetBreakdownTeam(team);
        player = null;
        if (side == null || PositionIndex < 0 || PositionIndex >= side.EntryPoints.Count) return false;
        player = side.EntryPoints[PositionIndex].Player;
        return true;
    }
}

[TreeType]
public sealed class GetBreakdownImmediateWinner : BreakdownPlayerQuery
{
    protected override bool WaitWhileEmpty => false;

    protected override bool TryFind(Breakdown breakdown, Team team, out Player? player)
    {
        player = breakdown.GetFirstNearPlayer(team);
        return true;
    }
}

public abstract class BreakdownTeamQuery : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        var breakdown = Match.Value.IsAlive() ? Match.Value!.CurrentBreakdown : null;
        if (breakdown == null) return TreeStatus.Failure;
        Team.Value = Pick(breakdown);
        return TreeStatus.Success;
    }

    protected abstract Team? Pick(Breakdown breakdown);
}

[TreeType]
public sealed class GetBreakdownWinningTeam : BreakdownTeamQuery
{
    protected override Team? Pick(Breakdown breakdown) => breakdown.WinningTeam;
}

[TreeType]
public sealed class GetBreakdownLosingTeam : BreakdownTeamQuery
{
    protected override Team? Pick(Breakdown breakdown) => breakdown.LosingTeam;
}
