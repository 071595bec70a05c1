/*
 * Puts players into a breakdown, sends them the events that go with their part in it, and releases
 * them afterwards. Most tasks find the breakdown through CurrentOf, walk the team's active
 * players, change the allocation where needed and fire an event built from a shared template. The
 * template belongs to the tree and is reused, so it is passed through CopyOf for each player
 * before firing. Clearing is coordinated between the two teams by the breakdown's ClearedTeam,
 * which the first team to clear sets.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Choosing who joins a breakdown and when they leave it.

public static class BreakdownTaskHelpers
{
    public static Breakdown? CurrentOf(Team? team) => team.IsAlive() && team!.Match.IsAlive() ? team.Match!.CurrentBreakdown : null;

    /// <summary>
    /// One active event from the list is enough; a null or empty list matches nobody, so leaving
    /// out an exclusion list excludes no one.
    /// </summary>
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
        // The buffer is overwritten on each call, so a returned list is good only until the same
        // task takes its next snapshot.
        buffer.Clear();
        buffer.AddRange(team.ActivePlayerList);
        return buffer;
    }

    /// <summary>Fills the template's ball and holder from the match ball.</summary>
    public static void ReferenceBall(BaseEvent template, Match? match)
    {
        // Both fields are assigned even without a live ball, so a reused template does not carry
        // the ball or holder of an earlier firing.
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
        // With the flag off, the player is placed in the breakdown the match expects next, not the
        // one in progress.
        var breakdown = CurrentBreakdown ? Match.Value!.CurrentBreakdown : Match.Value!.PotentialFutureBreakdown;
        if (breakdown == null) return TreeStatus.Failure;
        if (HalfBack)
        {
            // A refused allocation ends the task before the Ensure step, so a player is made to
            // engage only after he has been given the place.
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
public sealed class AddToBreakdownSpecific : TeamTask
{
    public SharedMatch Match = new();
    public SharedBaseEvent Event = new();
    public SharedBaseEvent HalfBackEvent = new();
    public PlayerPosition[] TypicalPositions = [];

    protected override TreeStatus OnUpdate(Team team)
    {
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        if (breakdown == null) return TreeStatus.Failure;
        // A side that is already full counts as done: no events are sent, and the half-back step
        // is not reached either.
        if (breakdown.IsFull(team)) return TreeStatus.Success;
        AddTypicalPositions(team, breakdown);
        AddSpareSlots(team, breakdown);
        AddHalfBack(team, breakdown);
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
            // A position without an active player is passed over; its place can still be filled by
            // the spare-slot pass that follows.
            if (position == null || team.GetActivePlayer(position.PositionValue, position.SideValue) is not { } player) continue;
            breakdown.AllocatePlayerToBreakdown(player);
            Send(player, Event.Value);
        }
    }

    // Every second player only, so the side keeps players back in the line.
    private void AddSpareSlots(Team team, Breakdown breakdown)
    {
        var active = team.ActivePlayerList;
        // Fullness is tested again before each step because each allocation can fill the side.
        // With 15 active players, indexes 0, 2, 4 up to 14 are tried; a player who is already
        // involved is skipped without his neighbour being tried instead.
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
        // A scrum has its own order of preference. Without a team construction the order is null,
        // the loop below runs zero times and the fallback search decides.
        var order = breakdown is Scrum ? construction?.PreferredScrumHalfBackPositionOrder : construction?.PreferredHalfBackPositionOrder;
        Player? halfBack = null;
        // A listed player who is down or in a tackle cannot pick the ball out: the next listed one is taken instead.
        foreach (var position in order ?? [])
        {
            halfBack = team.GetActivePlayer(position, PlayerPosition.Side.Middle);
            if (halfBack != null && !TeamSelection.IsDownOrTackled(halfBack)) break;
            // Reset so that a list ending on a downed player leaves null, which is what starts the
            // fallback below.
            halfBack = null;
        }
        if (halfBack == null)
        {
            // The fallback takes the first active player who is on his feet and not already in the
            // breakdown, so it does not pull a man out of the places just filled.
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
public sealed class TransitionToMaul : TeamTask
{
    private readonly List<Player> _players = new(16);

    /// <summary>
    /// Holding any one of these events marks a player as close enough to the tackle or lineout to
    /// be drawn into the maul.
    /// </summary>
    static readonly string[] s_joiningEvents = ["StandingTackle", "StandingTackled", "BeginLineout", "ExitLineout"];

    public SharedBaseEvent Event = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        var template = Event.Value;
        if (breakdown == null || template == null) return TreeStatus.Failure;
        // Ball and holder are the same for the whole team, so they are set once; the position
        // differs for each player and is set inside the loop.
        BreakdownTaskHelpers.ReferenceBall(template, team.Match);
        foreach (var player in BreakdownTaskHelpers.Snapshot(team, _players))
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            if (!ai.IsAlive() || ai!.IsDowned || !BreakdownTaskHelpers.HoldsAny(ai, s_joiningEvents)) continue;
            breakdown.AllocatePlayerToBreakdown(player);
            // Asked for after the allocation, so the breakdown can answer for the place the player
            // now has, and before CopyOf, so his event carries it.
            template.ReferencePosition = breakdown.GetPlayerPosition(player);
            player.SetActionUnavailable(Player.InputActions.Offload);
            ai.FireEvent(ai.CopyOf(template));
        }
        return TreeStatus.Success;
    }
}

/// <summary>Releases the team's players; only the first team to clear a breakdown does so.</summary>
[TreeType]
public sealed class ClearBreakdowns : TeamTask
{
    private readonly List<Player> _players = new(16);

    public SharedBaseEvent ClearEvent = new();
    public SharedBaseEvent ExitEvent = new();
    public string[]? ExcludeEvents;

    protected override TreeStatus OnUpdate(Team team)
    {
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        // A living ClearedTeam means some team has already claimed the clearing, so a later call
        // fails, whether it comes from the other team or the same one.
        if (breakdown == null || breakdown.ClearedTeam.IsAlive()) return TreeStatus.Failure;
        // Claimed before any event is fired, so the claim stands even if no player turns out to
        // need releasing.
        breakdown.ClearedTeam = team;
        foreach (var player in BreakdownTaskHelpers.Snapshot(team, _players))
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            if (!ai.IsAlive() || !breakdown.IsPlayerInvolvedInBreakdown(player) || BreakdownTaskHelpers.HoldsAny(ai!, ExcludeEvents)) continue;
            // Involved players near the breakdown get the clear event and those further off the
            // exit event. If the chosen template is null, that player is sent nothing.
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
        // Reports Success even when there was no breakdown to end, so a sequence containing this
        // task carries on.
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
