using System.Runtime.InteropServices;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

/// <summary>
/// Keeps every player's onside and in-play flags up to date; runs until aborted. The kinds differ in how
/// open play and the breakdowns are judged.
/// </summary>
public class UpdateOffside : ActionTask
{
    public SharedMatch Match = new();

    // Reused each tick: the order is recomputed, never allocated. Each player's key is read once, not per comparison.
    private readonly List<Player> _order = [];
    private readonly List<float> _keys = [];

    // The kinds judge open play and the breakdowns; every other state resets both squads.
    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null || GetType() == typeof(UpdateOffside)) return TreeStatus.Running;
        var state = match.State;
        if (state == DerirIvav.Match.MatchState.OpenPlay) UpdateOpenPlay(match);
        else if (state.IsBreakdownState() && match.CurrentBreakdown != null)
        {
            if (match.HomeTeam.IsAlive()) UpdateBreakdown(match, match.CurrentBreakdown, match.HomeTeam);
            if (match.AwayTeam.IsAlive()) UpdateBreakdown(match, match.CurrentBreakdown, match.AwayTeam);
        }
        else ResetAllOnside(match, resetInPlay: true);
        AfterUpdate(match);
        return TreeStatus.Running;
    }

    protected virtual void UpdateOpenPlay(Match match) { }

    protected virtual void UpdateBreakdown(Match match, Breakdown breakdown, Team team) => ApplyBreakdownOffside(breakdown, team);

    protected virtual void AfterUpdate(Match match) { }

    public static void ResetAllOnside(Match match, bool resetInPlay)
    {
        ResetAllOnside(match.HomeTeam, resetInPlay);
        ResetAllOnside(match.AwayTeam, resetInPlay);
    }

    /// <summary>The whole squad, substitutes included.</summary>
    public static void ResetAllOnside(Team? team, bool resetInPlay)
    {
        if (!team.IsAlive()) return;
        foreach (var player in team.Players)
        {
            if (!player.IsAlive()) continue;
            player.Onside = true;
            if (resetInPlay) player.InPlay = true;
        }
    }

    /// <summary>The team's active players, furthest forward in its attack first.</summary>
    protected List<Player> PitchProgressOrder(Team team)
    {
        _order.Clear();
        _keys.Clear();
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive()) continue;
            _order.Add(player);
            _keys.Add(player.RelativePitchPosition.Y);
        }
        // Insertion sort keeps equal players in list order and allocates nothing.
        var order = CollectionsMarshal.AsSpan(_order);
        var keys = CollectionsMarshal.AsSpan(_keys);
        for (int i = 1; i < order.Length; i++)
        {
            var p = order[i];
            float k = keys[i];
            int j = i - 1;
            while (j >= 0 && k.CompareTo(keys[j]) > 0)
            {
                order[j + 1] = order[j];
                keys[j + 1] = keys[j];
                j--;
            }
            order[j + 1] = p;
            keys[j + 1] = k;
        }
        return _order;
    }

    /// <summary>Onside when allocated to the breakdown or behind the team's offside line; returns the order walked.</summary>
    protected List<Player> ApplyBreakdownOffside(Breakdown breakdown, Team team)
    {
        float h = team.TeamHeading.Y;
        float line = breakdown.GetOffsideLine(team) * h;
        var order = PitchProgressOrder(team);
        foreach (var player in order)
            player.Onside = breakdown.IsPlayerInvolvedInBreakdown(player) || player.RelativePitchPosition.Y < line;
        return order;
    }

    /// <summary>Team-mates ahead of the carrier are offside.</summary>
    protected static void MarkAheadOfCarrierOffside(List<Player> order, Player carrier)
    {
        foreach (var player in order)
        {
            if (ReferenceEquals(player, carrier)) return;
            player.Onside = false;
        }
    }

    protected static bool CarriedAtLeast(Player? carrier, float metres) =>
        carrier.IsAlive() && carrier.PlayerPossession.IsAlive() && carrier.PlayerPossession.PossessionDistance >= metres;
}

[TreeType]
public sealed class UpdateUnionOffside : UpdateOffside
{
    public const float kOpponentsOnsideRun = 5f;

    // The task stays a listener of its match's messenger between runs and hears only while it runs: adding and
    // removing a listener each period makes the event's list anew. No other listener reads who is onside.
    private MatchMessenger? _listeningTo;
    private bool _running;
    private Action<Team?, BaseMessage>? _listener;

    public override void OnAwake() => _listener = OnTeamMessage;

    public override void OnStart()
    {
        var messenger = Match.Value.IsAlive() ? Match.Value.Messenger : null;
        if (!ReferenceEquals(messenger, _listeningTo))
        {
            _listener ??= OnTeamMessage;
            _listeningTo?.OnTeamMessage.RemoveListener(_listener);
            messenger?.OnTeamMessage.AddListenerIfNotPresent(_listener);
            _listeningTo = messenger;
        }
        _running = true;
    }

    public override void OnEnd() => _running = false;

    // A pass, offload or kick puts every opponent onside and in play.
    private void OnTeamMessage(Team? team, BaseMessage message)
    {
        if (!_running) return;
        if (message.MessageName is not (MessageNames.Pass or MessageNames.Offload or MessageNames.Kick)) return;
        var match = Match.Value;
        if (match == null || !team.IsAlive()) return;
        ResetAllOnside(match.GetOpposingTeam(team), resetInPlay: true);
    }

    protected override void UpdateOpenPlay(Match match)
    {
        var team = match.PossessionTeam;
        if (!team.IsAlive()) return;
        var carrier = team.PossessionPlayer;
        var order = PitchProgressOrder(team);
        if (carrier != null) MarkAheadOfCarrierOffside(order, carrier);

        // From the first onside player (or the reference) backwards everyone is onside: an onside
        // team-mate who runs past offside ones puts them onside.
        var reference = carrier ?? team.PreviousPossessionPlayer;
        bool onsideFromHere = false;
        foreach (var player in order)
        {
            if (!onsideFromHere && (player.Onside || ReferenceEquals(player, reference))) onsideFromHere = true;
            if (onsideFromHere) player.Onside = true;
        }

        if (carrier != null && CarriedAtLeast(carrier, kOpponentsOnsideRun)) ResetAllOnside(match.NonPossessionTeam, resetInPlay: true);
    }
}

[TreeType]
public sealed class UpdateLeagueOffside : UpdateOffside
{
    public const float kOpponentsOnsideRun = 10f;

    protected override void AfterUpdate(Match match)
    {
        OnsideInOwnInGoal(match.HomeTeam);
        OnsideInOwnInGoal(match.AwayTeam);
        BackInPlay(match, match.HomeTeam);
        BackInPlay(match, match.AwayTeam);
    }

    protected override void UpdateOpenPlay(Match match)
    {
        var team = match.PossessionTeam;
        if (!team.IsAlive()) return;
        var carrier = team.PossessionPlayer;
        var order = PitchProgressOrder(team);
        var reference = carrier ?? team.PreviousPossessionPlayer;
        // Onside only at or behind the carrier (or the last one); those ahead of him keep their flags without a carrier.
        bool behind = false;
        foreach (var player in order)
        {
            if (ReferenceEquals(player, reference)) behind = true;
            if (behind) player.Onside = true;
            else if (carrier != null) player.Onside = false;
        }
        if (carrier != null && CarriedAtLeast(carrier, kOpponentsOnsideRun)) ResetAllOnside(match.NonPossessionTeam, resetInPlay: false);
    }

    // At a play-the-ball an offside player is also out of play; at the other breakdowns everyone is in play.
    protected override void UpdateBreakdown(Match match, Breakdown breakdown, Team team)
    {
        bool playTheBall = match.State == DerirIvav.Match.MatchState.PlayTheBall;
        foreach (var player in ApplyBreakdownOffside(breakdown, team))
            player.InPlay = !playTheBall || player.Onside;
    }

    private static void OnsideInOwnInGoal(Team? team)
    {
        if (!team.IsAlive()) return;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive() || !player.PitchAreaTriggers.IsAlive()) continue;
            if (player.PitchAreaTriggers.CurrentLocation == PitchLocation.InGoal && player.RelativePitchPosition.Y < 0f)
                player.Onside = true;
        }
    }

    // Out-of-play players who have retired behind the ball (and the last breakdown's line) come back.
    private static void BackInPlay(Match match, Team? team)
    {
        if (!team.IsAlive() || !match.Ball.IsAlive()) return;
        float h = team.TeamHeading.Y;
        float limit = match.Ball.EffectivePitchPosition.Y * h;
        if (match.CurrentBreakdown != null) limit = MathF.Min(limit, match.CurrentBreakdown.GetOffsideLine(team) * h);
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive() || player.InPlay || player.RelativePitchPosition.Y >= limit) continue;
            player.Onside = true;
            player.InPlay = true;
        }
    }
}
