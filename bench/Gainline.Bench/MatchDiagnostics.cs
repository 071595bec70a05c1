/*
 * Plays one simulated match and derives its statistics by watching it frame by frame. Run passes
 * Step to SimulatedMatchRun as the frame callback; Step advances the host, then compares match
 * state, possession, ball holder and try count with what it saw the frame before, while OnMessage
 * counts what the teams' messenger reports. Every tenth of a second Sample records the players in
 * Tracks, which Circles and Frozen examine. The counters are locals of Run shared by its local
 * functions, so the order of the checks within Step decides what gets counted where. The summary
 * is printed once the match is over.
 */
using System.Numerics;
using System.Text.Json;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Bench;

/// <summary>
/// How a headless match plays, as a rugby watcher would judge it: phases per possession, passes per phase, line breaks,
/// kicks for touch and territory, where the tries came from, time in each match state, and players running in circles
/// or standing frozen in open play. One JSON line per match on stdout (tools/rugby.sh sums many);
/// GAINLINE_RUGBY_PATHS=1 also writes each loop's positions, formation places and ball positions to stderr, with what the
/// player was doing at each sample (running tasks, offside, out of play and acting flags, steering order and speed).
/// GAINLINE_RUGBY_BREAKS=1 writes a "BRK" line where each line break starts and where its phase ends: how it ended, the
/// last carrier's run, the opponent nearest him and where that one stood at the break, and the team-mates he could pass to.
/// </summary>
public static class MatchDiagnostics
{
    /// <summary>
    /// The two sample counts below are durations only together with this interval: changing it
    /// changes how long a loop or a standstill has to last.
    /// </summary>
    const float kSampleSeconds = 0.1f;
    const int kCircleSamples = 30;   // 3 s
    const int kFrozenSamples = 50;   // 5 s
    // A step turning further than this is a reversal; the path this many samples either side of it gives its sense.
    const float kReversal = 160f * MathF.PI / 180f;
    const int kReversalArm = 4;
    static readonly bool s_paths = Environment.GetEnvironmentVariable("GAINLINE_RUGBY_PATHS") == "1";

    /// <summary>
    /// The recent history of one player, as parallel ring buffers sharing one slot index. They hold
    /// 50 samples, which the frozen test needs in full; the circle test looks at the newest 30 of
    /// them.
    /// </summary>
    sealed class Track
    {
        public readonly Vector2[] Positions = new Vector2[kFrozenSamples];
        public readonly bool[] Open = new bool[kFrozenSamples];
        public readonly Vector2[] Targets = new Vector2[kFrozenSamples];
        public readonly Vector2[] Balls = new Vector2[kFrozenSamples];
        public readonly string[] Debug = new string[kFrozenSamples];
        /// <summary>
        /// Samples ever taken, not capped at the buffer's length: it gives the next slot by
        /// remainder and tells the tests whether enough history exists.
        /// </summary>
        public int Count;
        /// <summary>
        /// Match times until which a further detection is not counted, so that one long loop or
        /// standstill, which the tests find again at each sample, does not add one every tenth of a
        /// second.
        /// </summary>
        public float CircleQuietUntil, FrozenQuietUntil;
    }

    /// <summary>
    /// Returns 0 however the match went: an unfinished one still gives its line, with fullTime and
    /// reason telling it apart.
    /// </summary>
    public static int Run(bool league, int seed)
    {
        var data = UserDataFolder.CreateTemporary();
        var stateSeconds = new Dictionary<string, double>();
        // The same while the match clock runs: the states that eat into the match's length.
        var clockSeconds = new Dictionary<string, double>();
        // Keyed by the object itself, so a player's history does not depend on how Player defines
        // equality.
        var tracks = new Dictionary<Player, Track>(ReferenceEqualityComparer.Instance);
        var examples = new List<string>();
        Match? match = null;
        Team? possession = null;
        int possessions = 0, phases = 0, breakdownsInPossession = 0, passes = 0, lineBreaks = 0;
        int kicksTouch = 0, kicksTerritory = 0, kicksOwnHalf = 0, kicksLastTackle = 0, kicksEarlyTackle = 0;
        int breakdownsNearLine = 0, triesFromBreaks = 0, triesFromPressure = 0, triesOther = 0, circling = 0, circlingAttack = 0, frozen = 0;
        // A try is from a break when the break came in the phase that scored; from pressure when it came after three or
        // more breakdowns of the same possession without one.
        bool brokeThisPhase = false, kickPending = false;
        // How possessions ended: the last message of the side losing the ball, or the restart it went to.
        var possessionEnds = new Dictionary<string, int>();
        // Penalties by the infringement named, and kicks at goal (conversions and penalty goals) taken.
        var penaltiesByKind = new Dictionary<string, int>();
        // Scrums the referee gave, by what they were given for (a penalty's scrum option is counted with the options).
        var scrumsByKind = new Dictionary<string, int>();
        int goalKicks = 0;
        // Tackle messages by name, a second tackler's apart.
        var tackleMessages = new Dictionary<string, int>();
        bool penaltyChoiceSeen = false;
        var penaltyOptions = new Dictionary<string, int>();
        // Where a penalty kicked to touch ended: the restart it led to, and for a line-out the metres from the line the
        // kick was taken and the line-out given.
        var penaltyTouchEnds = new Dictionary<string, int>();
        // Each entry is a pair: metres to the line at the kick, then metres to the line where the
        // line-out was given.
        var penaltyTouchMetres = new List<float[]>();
        float penaltyTouchFrom = 0f;
        bool penaltyTouchPending = false;
        // Mauls: metres from the line at the start, metres gained, and what followed.
        int mauls = 0, maulsNearLine = 0;
        float maulMetres = 0f, maulStartToLine = 0f;
        var maulEnds = new Dictionary<string, int>();
        string lastOwnMessage = "none";
        Player? carrier = null;
        float carryStartY = 0f, nextSample = 0f, nextMaulLine = 0f;
        bool carryBroke = false;
        // What became of line breaks: "pass", "try", "tackled", "touch", "kick", "lost".
        var breakEnds = new Dictionary<string, int>();
        // Serves as a flag: non-null while a line break has not yet had its outcome counted.
        string? openBreak = null;
        // The first outcome after a break wins. If the carrier passes and the receiver is then
        // tackled, "pass" is counted and the later "tackled" finds no open break and adds nothing.
        void EndBreak(string how)
        {
            if (openBreak == null) return;
            breakEnds[how] = breakEnds.GetValueOrDefault(how) + 1;
            openBreak = null;
        }
        // GAINLINE_RUGBY_BREAKS=1: one stderr line at each line break and one where its phase ends, with where the
        // cover, the tackler and the support runners were.
        bool breaks = Environment.GetEnvironmentVariable("GAINLINE_RUGBY_BREAKS") == "1";
        bool chain = false;
        float chainStart = 0f;
        int chainPasses = 0;
        string chainEvents = "", lastPenalty = "";
        var chainStartPos = new Dictionary<Player, Vector2>(ReferenceEqualityComparer.Instance);
        Player? chainCarrier = null;
        Vector2 chainCarrierGot = default;
        // A player's position turned to the attacking side's direction, so that a larger Y is
        // nearer the line that side attacks, whichever way it plays.
        Vector2 Rel(Player p, Team attack) => PitchExtensions.GetRelativePitchPosition(p.Transform.LocalPosition, attack.TeamHeading.Y);
        // Lists the players of a side within range of the holder as offsets from him, nearest
        // first. The count covers all those found but at most four are written, so six in range
        // read as "6[" and four pairs.
        string Near(Player holder, Team side, float range, bool onlyBehind)
        {
            var h = Rel(holder, holder.Team);
            var list = new List<(float d, string s)>();
            foreach (var o in side.Players)
            {
                if (!o.IsAlive() || ReferenceEquals(o, holder) || !o.GameObject.ActiveInHierarchy) continue;
                var r = Rel(o, holder.Team) - h;
                // Half a metre of tolerance: with onlyBehind, a team-mate level with the holder or
                // up to 0.5 m ahead of him still counts as support.
                if (r.Length() > range || (onlyBehind && r.Y > 0.5f)) continue;
                list.Add((r.Length(), $"{r.X:0.0},{r.Y:0.0}"));
            }
            list.Sort((a, b) => a.d.CompareTo(b.d));
            return $"{list.Count}[{string.Join(" ", list.Take(4).Select(l => l.s))}]";
        }
        // Opens the record of a break for the BRK lines. While one is open a further break in the
        // same phase leaves it alone, unlike the break counters, which close the first as "broke
        // again" and open a second.
        void StartChain(Player holder)
        {
            if (!breaks || chain || match == null) return;
            chain = true;
            chainStart = Time.Elapsed;
            chainPasses = 0;
            chainEvents = "";
            chainStartPos.Clear();
            // Both sides are stored in the attacking side's direction, the one EndChain measures
            // in, so the start and end positions can be subtracted from each other.
            foreach (var t in (ReadOnlySpan<Team?>)[match.HomeTeam, match.AwayTeam])
                if (t.IsAlive())
                    foreach (var p in t.Players)
                        if (p.IsAlive()) chainStartPos[p] = Rel(p, holder.Team);
            chainCarrier = holder;
            chainCarrierGot = Rel(holder, holder.Team);
            var opp = match.GetOpposingTeam(holder.Team)!;
            var v = holder.PlayerMotion.IsAlive() ? holder.PlayerMotion.CurrentPitchVelocity * holder.Team.TeamHeading.Y : Vector2.Zero;
            Console.Error.WriteLine($"BRK start t {Time.Elapsed:0.0} line {ToLine():0.0} x {chainCarrierGot.X:0.0} {holder.PlayerPosition} v {v.X:0.0},{v.Y:0.0} "
                + $"cover {Near(holder, opp, 60f, false)} support {Near(holder, holder.Team, 15f, false)}");
        }
        // Writes the closing BRK line. The last carrier may be another player than the one who
        // broke, because Step moves chainCarrier on to each new holder of the same side; his run
        // is therefore measured from where he himself got the ball.
        void EndChain(string how)
        {
            if (!chain || match == null) return;
            // Cleared before the carrier is checked, so a record whose carrier has gone is dropped
            // without a line and the next break can open a new one.
            chain = false;
            var c = chainCarrier;
            if (!c.IsAlive() || !c.Team.IsAlive()) return;
            var opp = match.GetOpposingTeam(c.Team)!;
            var h = Rel(c, c.Team);
            Player? tackler = null;
            // The tackler is taken to be the opponent nearest the carrier at this moment; no
            // tackle message is consulted.
            float best = float.MaxValue;
            foreach (var o in opp.Players)
            {
                if (!o.IsAlive()) continue;
                float d = (Rel(o, c.Team) - h).Length();
                if (d < best) { best = d; tackler = o; }
            }
            // Where that opponent stood relative to the last carrier when the break began, both
            // from the stored start positions. It stays "-" if either of them was not recorded
            // then.
            string t0 = "-";
            if (tackler != null && chainStartPos.TryGetValue(tackler, out var tp) && chainStartPos.TryGetValue(c, out var cp0))
                t0 = $"{tp.X - cp0.X:0.0},{tp.Y - cp0.Y:0.0}";
            string tn = tackler != null ? $"{(Rel(tackler, c.Team) - h).X:0.0},{(Rel(tackler, c.Team) - h).Y:0.0} {tackler.PlayerPosition}" : "-";
            Console.Error.WriteLine($"BRK end {how} dur {Time.Elapsed - chainStart:0.0} line {c.Team.Match!.Pitch!.TryLineOffset - h.Y:0.0} passes {chainPasses} "
                + $"carrier {c.PlayerPosition} ran {h.X - chainCarrierGot.X:0.0},{h.Y - chainCarrierGot.Y:0.0} nearest {tn} startrel {t0} "
                + $"support {Near(c, c.Team, 10f, true)} cover {Near(c, opp, 12f, false)} ev {chainEvents}");
        }
        int lastTries = 0;
        Match.MatchState lastState = Match.MatchState.KickOff;
        Ball.Mode lastMode = Ball.Mode.Frozen;
        // Entry n counts the possessions of n + 1 phases, and the last takes all the longer ones:
        // 1 phase goes to index 0, while 12 and 15 both go to index 11.
        int[] phasesHistogram = new int[12];
        // Possessions by the nearest the ball got to the other side's line in open play (a try's is 0): where attacks
        // stall, not only how they end.
        var possessionReach = new Dictionary<string, int>();
        // Metres to the line at the nearest point the side in possession has carried the ball in
        // open play. It stays infinite for a possession without such a carry, which EndPossession
        // then puts under "40+".
        float deepest = float.PositiveInfinity;

        // Books the current possession into the reach, phase and histogram counts. It reads
        // deepest and breakdownsInPossession, so it has to run before Step resets them, and once
        // more after the match for the possession still going.
        void EndPossession()
        {
            if (possession == null) return;
            string reach = deepest < 10f ? "0-10" : deepest < 22f ? "10-22" : deepest < 40f ? "22-40" : "40+";
            possessionReach[reach] = possessionReach.GetValueOrDefault(reach) + 1;
            // The play before the first breakdown is a phase too, so a possession with no
            // breakdown counts 1 and one with three counts 4.
            int p = breakdownsInPossession + 1;
            phases += p;
            phasesHistogram[Math.Min(p, phasesHistogram.Length) - 1]++;
        }

        bool timeline = Environment.GetEnvironmentVariable("GAINLINE_RUGBY_TIMELINE") == "1";
        // Writes one timeline row: time, match state, H or A for the side in possession, metres to
        // the line it attacks, the ball's x and the event. Without GAINLINE_RUGBY_TIMELINE=1 it
        // does nothing.
        void Line(string what)
        {
            if (!timeline || match == null) return;
            var b = match.Ball;
            var a = match.PossessionTeam;
            float y = b.IsAlive() ? b.EffectivePitchPosition.Y : 0f, x = b.IsAlive() ? b.EffectivePitchPosition.X : 0f;
            string side = a.IsAlive() ? (ReferenceEquals(a, match.HomeTeam) ? "H" : "A") : "-";
            float toLine = a.IsAlive() && match.Pitch != null ? match.Pitch.TryLineOffset - y * a.TeamHeading.Y : 0f;
            Console.Error.WriteLine($"{Time.Elapsed,7:0.0} {match.State,-10} {side} line {toLine,5:0.0} x {x,5:0.0} {what}");
        }

        // Metres from the ball to the line the side in possession attacks. With a TryLineOffset of
        // 50 and the ball at y 30, a side heading +1 has 20 to go and one heading -1 has 80. With
        // no side in possession, no pitch or no ball the result is 0, the same value as a ball on
        // the line.
        float ToLine()
        {
            var a = match?.PossessionTeam;
            if (match == null || !a.IsAlive() || match.Pitch == null || !match.Ball.IsAlive()) return 0f;
            return match.Pitch.TryLineOffset - match.Ball.EffectivePitchPosition.Y * a.TeamHeading.Y;
        }

        // Counts what the teams' messages tell. The possession it compares with is the one Step
        // last stored, not the match's own at this moment, so a message is credited by who had the
        // ball when Step last looked.
        void OnMessage(Team? team, BaseMessage message)
        {
            if (match == null) return;
            if (timeline && message.MessageName is not ("SuccessfulCatch" or "SuccessfulPass"))
                Line($"msg {message.MessageName} by {(message.ReferencePlayer.IsAlive() ? message.ReferencePlayer.GameObject.Name + " " + message.ReferencePlayer.PlayerPosition : "-")}");
            // Kept for the moment possession changes hands: the last message of the side losing
            // the ball then names how it was lost.
            if (ReferenceEquals(team, possession)) lastOwnMessage = message.MessageName ?? "none";
            if (chain && message.MessageName is not ("SuccessfulCatch" or "SuccessfulPass" or null))
            {
                // Messages of the side not in possession are marked "d:", so the BRK line shows
                // attack and defence in one sequence.
                chainEvents += (ReferenceEquals(team, possession) ? "" : "d:") + message.MessageName + " ";
                if (message.MessageName == MessageNames.Pass || message.MessageName == MessageNames.Offload) chainPasses++;
            }
            if (message.MessageName == MessageNames.Pass || message.MessageName == MessageNames.Offload)
            {
                passes++;
                if (ReferenceEquals(team, possession)) EndBreak("pass");
            }
            if (message is TackleMessage tackle)
            {
                // A second tackler's message gets a key of its own, so that a tackle by two men
                // does not count twice under one name.
                string key = tackle.MessageName + (tackle.SecondTackler ? " second" : "");
                tackleMessages[key] = tackleMessages.GetValueOrDefault(key) + 1;
            }
            if (message is InfringementMessage { MessageName: "Penalty" } penalty)
            {
                string kind = penalty.InfringementType ?? "none";
                penaltiesByKind[kind] = penaltiesByKind.GetValueOrDefault(kind) + 1;
                // Remembered because the change to the Penalty state, where EndChain puts the kind
                // into the BRK line, is noticed later, in Step.
                lastPenalty = kind;
            }
            if (message is InfringementMessage { MessageName: "Scrum" } scrum)
            {
                string kind = scrum.InfringementType ?? "none";
                scrumsByKind[kind] = scrumsByKind.GetValueOrDefault(kind) + 1;
            }
            // What follows is for kicks. The match state when the message comes tells a kick at
            // goal or a penalty to touch from one out of play in general.
            if (message.MessageName != MessageNames.Kick) return;
            var state = match.State;
            // Taken at the kick, since by the time the line-out is given the ball has moved; the
            // pair in penaltyTouchMetres needs both.
            if (state == Match.MatchState.Penalty && match.SelectedPenaltyOption == Match.PenaltyOption.KickToTouch)
                penaltyTouchFrom = ToLine();
            if (state == Match.MatchState.Conversion
                || (state == Match.MatchState.Penalty && match.SelectedPenaltyOption == Match.PenaltyOption.KickToGoal))
                goalKicks++;
            EndBreak("kick");
            EndChain("kick");
            if (state is not (Match.MatchState.OpenPlay or Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.PlayTheBall
                or Match.MatchState.Scrum or Match.MatchState.Lineout)) return;
            // Whether the kick found touch is not known yet. Step settles it: a line-out as the
            // next state other than open play counts as touch, any other state or a player holding
            // the ball in open play as territory.
            kickPending = true;
            // The ball may have left the kicker's hands already, in which case the previous holder
            // is taken as the kicker.
            var kicker = match.Ball.IsAlive() ? match.Ball.PossessionPlayer ?? match.Ball.PreviousPossessionPlayer : null;
            if (kicker.IsAlive() && kicker.Team.IsAlive() && kicker.RelativePitchPosition.Y < 0f) kicksOwnHalf++;
            if (league && match.Rules.IsAlive())
            {
                // With a FinalTacklePhaseCount of 6, a kick at TacklePhase 5 or later is a
                // last-tackle kick and one at 4 an early one.
                if (match.Rules.TacklePhase >= match.Rules.FinalTacklePhaseCount - 1) kicksLastTackle++;
                else kicksEarlyTackle++;
            }
        }

        // Records one sample for each active player of both sides, then tests his history for a
        // loop and for a standstill. Samples outside open play are stored too, marked as not open,
        // so that the tests reject a window reaching across a stoppage.
        void Sample()
        {
            if (match == null) return;
            bool open = match.State == Match.MatchState.OpenPlay;
            foreach (var team in (ReadOnlySpan<Team?>)[match.HomeTeam, match.AwayTeam])
            {
                if (!team.IsAlive()) continue;
                foreach (var player in team.Players)
                {
                    if (!player.IsAlive() || !player.GameObject.ActiveInHierarchy) continue;
                    if (!tracks.TryGetValue(player, out var t)) tracks[player] = t = new Track();
                    int i = t.Count % kFrozenSamples;
                    t.Positions[i] = player.PitchPosition;
                    t.Open[i] = open;
                    t.Balls[i] = match.Ball.IsAlive() ? match.Ball.EffectivePitchPosition : Vector2.Zero;
                    // The formation place is multiplied by the team's heading, as it is kept in
                    // the team's own direction while the position beside it is on the pitch.
                    t.Targets[i] = player.PlayerAI.IsAlive() ? player.PlayerAI.FormationPosition * team.TeamHeading.Y : Vector2.Zero;
                    if (s_paths) t.Debug[i] = Steering(player);
                    t.Count++;
                    // Circles is called before the quiet time is moved on, because it reads
                    // CircleQuietUntil itself to write a loop's path once.
                    if (Circles(t) && Time.Elapsed > t.CircleQuietUntil)
                    {
                        circling++;
                        if (team.HasPossession) circlingAttack++;
                        t.CircleQuietUntil = Time.Elapsed + 3f;
                        Note(examples, "circling", player, match);
                    }
                    if (Frozen(t) && Time.Elapsed > t.FrozenQuietUntil)
                    {
                        frozen++;
                        t.FrozenQuietUntil = Time.Elapsed + 5f;
                        Note(examples, "frozen", player, match);
                    }
                }
            }
        }

        // The callback for each frame. The host advances first, so everything below compares the
        // state after the frame with the values kept from the frame before.
        void Step(HeadlessHost host)
        {
            host.Step();
            if (match == null)
            {
                // Looked for each frame until a match with a messenger exists. One without a
                // messenger is let go again, since keeping it would end the search before
                // OnMessage was attached.
                match = GameObject.FindObjectOfType<Match>();
                if (match == null || match.Messenger == null) { match = null; return; }
                match.Messenger.OnTeamMessage.AddListenerIfNotPresent(OnMessage);
            }
            if (!match.IsAlive()) return;
            var state = match.State;
            if (timeline && match.Ball.IsAlive() && match.Ball.BallMode != lastMode)
            {
                lastMode = match.Ball.BallMode;
                var h = match.Ball.PossessionPlayer;
                Line($"ball {lastMode}{(h.IsAlive() ? " held by " + h.GameObject.Name : "")}");
            }
            // A scrum taken from a penalty follows within the frame the option is chosen.
            if (lastState == Match.MatchState.Penalty && state == Match.MatchState.Scrum && !penaltyChoiceSeen)
                penaltyOptions["Scrum"] = penaltyOptions.GetValueOrDefault("Scrum") + 1;
            // The flag makes each penalty count its option once, though the selection can be read
            // on many frames; leaving the Penalty state readies it for the next one.
            if (state != Match.MatchState.Penalty) penaltyChoiceSeen = false;
            else if (!penaltyChoiceSeen && match.SelectedPenaltyOption is { } chosen)
            {
                penaltyChoiceSeen = true;
                penaltyOptions[chosen.ToString()] = penaltyOptions.GetValueOrDefault(chosen.ToString()) + 1;
            }
            if (timeline && state == Match.MatchState.Maul && match.CurrentBreakdown is Maul maul && Time.Elapsed >= nextMaulLine)
            {
                // At most one maul row each half second of match time.
                nextMaulLine = Time.Elapsed + 0.5f;
                var a = maul.GetBreakdownTeam(maul.PossessionTeam);
                var d = maul.GetBreakdownTeam(maul.NonPossessionTeam);
                Line($"maul speed {maul.CurrentSpeed:0.00} force {maul.CalculateRelativeMaulForce():0.00} near {a?.NearPlayerCount}/{d?.NearPlayerCount} power {a?.TeamPower:0}/{d?.TeamPower:0}");
            }
            string name = state.ToString();
            // The whole frame is booked to the state it ended in.
            stateSeconds[name] = stateSeconds.GetValueOrDefault(name) + Time.DeltaTime;
            if (match.Clock is { IsClockActive: true }) clockSeconds[name] = clockSeconds.GetValueOrDefault(name) + Time.DeltaTime;
            if (state != lastState)
            {
                Line($"state {lastState} -> {state}");
                // The break's record closes as open play ends, with the state that followed as its
                // reason; for a penalty the infringement last named is added.
                if (lastState == Match.MatchState.OpenPlay)
                    EndChain(state == Match.MatchState.Penalty ? "Penalty:" + lastPenalty : state.ToString());
                // A penalty kicked to touch is followed in two steps: Penalty to OpenPlay marks
                // the kick as under way, and the next state after open play is where it ended.
                // Only a line-out adds a pair of distances.
                if (lastState == Match.MatchState.Penalty && state == Match.MatchState.OpenPlay
                    && match.SelectedPenaltyOption == Match.PenaltyOption.KickToTouch)
                    penaltyTouchPending = true;
                else if (penaltyTouchPending && state != Match.MatchState.OpenPlay)
                {
                    penaltyTouchPending = false;
                    penaltyTouchEnds[state.ToString()] = penaltyTouchEnds.GetValueOrDefault(state.ToString()) + 1;
                    if (state == Match.MatchState.Lineout) penaltyTouchMetres.Add(new[] { penaltyTouchFrom, ToLine() });
                }
                if (state == Match.MatchState.Maul)
                {
                    mauls++;
                    maulStartToLine = ToLine();
                    if (maulStartToLine < 10f) maulsNearLine++;
                }
                else if (lastState == Match.MatchState.Maul)
                {
                    // Metres gained are the distance at the start less the distance now: a maul
                    // from 12 m out to 8 m adds 4, and one driven back subtracts.
                    maulMetres += maulStartToLine - ToLine();
                    maulEnds[state.ToString()] = maulEnds.GetValueOrDefault(state.ToString()) + 1;
                }
                if (state is Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.PlayTheBall)
                {
                    // Each ruck, maul or play-the-ball begins a new phase, so a break before it no
                    // longer makes a later try a try from a break.
                    breakdownsInPossession++;
                    brokeThisPhase = false;
                    // Pressure: a breakdown within ten metres of the line the side in possession attacks.
                    var attack = match.PossessionTeam;
                    if (attack.IsAlive() && match.Ball.IsAlive() && match.Pitch != null
                        && match.Pitch.TryLineOffset - match.Ball.EffectivePitchPosition.Y * attack.TeamHeading.Y < 10f)
                        breakdownsNearLine++;
                }
                if (state is Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.PlayTheBall) EndBreak("tackled");
                else if (state == Match.MatchState.Lineout) EndBreak("touch");
                else if (state == Match.MatchState.Conversion) EndBreak("try");
                else if (state != Match.MatchState.OpenPlay) EndBreak(state.ToString());
                // A kick still undecided when open play stops is settled here. The flag is cleared
                // so that the holder check further down does not count it again.
                if (kickPending && state != Match.MatchState.OpenPlay)
                {
                    if (state == Match.MatchState.Lineout) kicksTouch++;
                    else kicksTerritory++;
                    kickPending = false;
                }
                // Set after all the transition checks above, which need the old state.
                lastState = state;
            }
            var team = match.PossessionTeam;
            // Possession changes when another side has it, not when none does: a loose ball
            // recovered by the same side leaves the possession running with its phase count.
            if (team != null && !ReferenceEquals(team, possession))
            {
                // The closing calls come before the resets below: EndChain and the possession's
                // end both use lastOwnMessage, and EndPossession needs the old possession with its
                // breakdown count and reach.
                EndBreak("lost");
                EndChain("lost:" + lastOwnMessage);
                if (possession != null)
                {
                    // In open play the loser's last message says how the ball was lost; otherwise
                    // the restart does, by the name of its state.
                    string how = state == Match.MatchState.OpenPlay ? lastOwnMessage : state.ToString();
                    possessionEnds[how] = possessionEnds.GetValueOrDefault(how) + 1;
                }
                lastOwnMessage = "none";
                EndPossession();
                possession = team;
                possessions++;
                deepest = float.PositiveInfinity;
                breakdownsInPossession = 0;
                brokeThisPhase = false;
            }
            // A carry: the ball in one player's hands in open play.
            var holder = match.Ball.IsAlive() ? match.Ball.PossessionPlayer : null;
            if (state == Match.MatchState.OpenPlay && holder.IsAlive() && ReferenceEquals(holder.Team, possession))
                deepest = MathF.Min(deepest, ToLine());
            // The carry is reset whenever the holder changes, to nobody included, so metres are
            // counted for each carrier from where he took the ball and a passing move does not add
            // up to a break.
            if (!ReferenceEquals(holder, carrier))
            {
                // A kick still pending is settled when a new holder has the ball in open play: it
                // did not reach touch, so it counts as territory.
                if (kickPending && holder.IsAlive() && state == Match.MatchState.OpenPlay)
                {
                    kicksTerritory++;
                    kickPending = false;
                }
                carrier = holder;
                // The record follows the ball along its own side, so that EndChain reports the
                // last carrier. A change of possession has closed the record above by now.
                if (chain && holder.IsAlive() && holder.Team.IsAlive() && ReferenceEquals(holder.Team, possession))
                {
                    chainCarrier = holder;
                    chainCarrierGot = Rel(holder, holder.Team);
                }
                carryBroke = false;
                if (holder.IsAlive() && holder.Team.IsAlive()) carryStartY = holder.RelativePitchPosition.Y;
            }
            if (state == Match.MatchState.OpenPlay && holder.IsAlive() && holder.Team.IsAlive() && !carryBroke)
            {
                // A line break is more than 5 m gained in one carry with at most two opponents
                // nearer the line than the carrier. Taking the ball at y -10 and reaching -4.5
                // with two ahead counts; with three ahead it does not until one more is passed.
                float y = holder.RelativePitchPosition.Y;
                var opponents = match.GetOpposingTeam(holder.Team);
                int ahead = 0;
                if (opponents.IsAlive())
                {
                    foreach (var o in opponents.Players)
                    {
                        if (!o.IsAlive() || !o.GameObject.ActiveInHierarchy) continue;
                        // The opponent's y measured in the carrier's attack direction.
                        float oy = PitchExtensions.GetRelativePitchPosition(o.Transform.LocalPosition, holder.Team.TeamHeading.Y).Y;
                        if (oy > y) ahead++;
                    }
                }
                if (ahead <= 2 && y - carryStartY > 5f)
                {
                    // One break at most for each carry: without this flag each further frame of
                    // the run would count another.
                    carryBroke = true;
                    brokeThisPhase = true;
                    lineBreaks++;
                    EndBreak("broke again");
                    openBreak = "open";
                    StartChain(holder);
                }
            }
            // Tries are noticed as a rise in both sides' summed statistics. The sort into break,
            // pressure or other uses the flags as they stand after this frame's state and
            // possession checks.
            int tries = 0;
            foreach (var t in (ReadOnlySpan<Team?>)[match.HomeTeam, match.AwayTeam])
                if (t.IsAlive() && t.TeamStats.IsAlive()) tries += t.TeamStats.GetEventCount(PlayerStatsEventType.ScoreTry);
            if (tries > lastTries)
            {
                if (brokeThisPhase) triesFromBreaks++;
                else if (breakdownsInPossession >= 3) triesFromPressure++;
                else triesOther++;
                lastTries = tries;
            }
            if (Time.Elapsed >= nextSample)
            {
                // Samples are at least 0.1 s apart and fall on the first frame at or after that,
                // so 30 of them span about three seconds or slightly more.
                nextSample = Time.Elapsed + kSampleSeconds;
                Sample();
            }
        }

        SimulationResult result;
        double homeRating = 0, awayRating = 0;
        using (var host = new HeadlessHost(new EngineOptions { DataPath = data, Seed = seed }))
        {
            Log.FileEnabled = false;
            result = SimulatedMatchRun.Play(host, league, stepFrame: () => Step(host));
            // No change of possession ends the last one, so it is booked here; it has no entry in
            // possessionEnds. The ratings are read inside the using block, while the host and its
            // match still exist.
            EndPossession();
            if (match.IsAlive())
            {
                homeRating = Rating(match.HomeTeam);
                awayRating = Rating(match.AwayTeam);
            }
            Log.FileEnabled = true;
        }
        try { Directory.Delete(data, true); } catch (IOException) { }

        // The result is parsed so that it nests in the summary as an object and not as a quoted
        // string.
        using var doc = JsonDocument.Parse(result.ToJson(0));
        var summary = new Dictionary<string, object?>
        {
            ["seed"] = seed,
            ["rules"] = league ? "league" : "union",
            ["fullTime"] = result.FullTime,
            ["reason"] = result.Reason,
            ["homeRating"] = Math.Round(homeRating, 2),
            ["awayRating"] = Math.Round(awayRating, 2),
            ["possessions"] = possessions,
            ["phases"] = phases,
            ["phasesHistogram"] = phasesHistogram,
            ["passes"] = passes,
            ["lineBreaks"] = lineBreaks,
            ["kicksTouch"] = kicksTouch,
            ["kicksTerritory"] = kicksTerritory,
            ["kicksOwnHalf"] = kicksOwnHalf,
            ["kicksLastTackle"] = kicksLastTackle,
            ["kicksEarlyTackle"] = kicksEarlyTackle,
            ["breakdownsNearLine"] = breakdownsNearLine,
            ["triesFromBreaks"] = triesFromBreaks,
            ["triesFromPressure"] = triesFromPressure,
            ["triesOther"] = triesOther,
            ["breakEnds"] = breakEnds,
            ["possessionEnds"] = possessionEnds,
            ["possessionReach"] = possessionReach,
            ["penaltiesByKind"] = penaltiesByKind,
            ["scrumsByKind"] = scrumsByKind,
            ["penaltyOptions"] = penaltyOptions,
            ["goalKicks"] = goalKicks,
            ["penaltyTouchEnds"] = penaltyTouchEnds,
            ["penaltyTouchMetres"] = penaltyTouchMetres.Select(m => m.Select(v => Math.Round(v, 1)).ToArray()).ToArray(),
            ["mauls"] = mauls,
            ["maulsNearLine"] = maulsNearLine,
            ["maulMetres"] = Math.Round(maulMetres, 1),
            ["maulEnds"] = maulEnds,
            ["tackleMessages"] = tackleMessages,
            ["circling"] = circling,
            ["circlingAttack"] = circlingAttack,
            ["frozen"] = frozen,
            ["examples"] = examples,
            ["stateSeconds"] = stateSeconds.ToDictionary(p => p.Key, p => Math.Round(p.Value, 1)),
            ["clockSeconds"] = clockSeconds.ToDictionary(p => p.Key, p => Math.Round(p.Value, 1)),
            ["match"] = doc.RootElement.Clone(),
        };
        // The serializer's default output has no indentation, which keeps each match on one line
        // for whoever sums many.
        Console.WriteLine(JsonSerializer.Serialize(summary));
        return 0;
    }

    /// <summary>
    /// The mean of the forwards' and backs' attributes, so 80 and 70 give 75; 0 when the team or
    /// its data is absent.
    /// </summary>
    static double Rating(Team? team)
    {
        var a = team.IsAlive() ? team.TeamData?.TeamAttributes : null;
        return a == null ? 0 : (a.Forwards + a.Backs) / 2.0;
    }

    // What a player was doing at a sample: his running tasks (a settled formation follower starred), his flags and
    // the steering order (target, urgency) with his speed.
    static string Steering(Player player)
    {
        var sb = new System.Text.StringBuilder();
        var tree = player.LogicBehaviorTree;
        if (tree.IsAlive() && tree.Instance is { } instance)
        {
            foreach (var task in instance.Tasks)
            {
                // Parent tasks and the formation loop are left out, so the list names the tasks
                // doing the work and not the branches above them.
                if (!task.IsRunning || task is ParentTask or FormationControlLoop) continue;
                sb.Append(task.GetType().Name).Append(task is FollowFormation { Settled: true } ? "*," : ",");
            }
        }
        if (player.Offside) sb.Append("OFF,");
        if (!player.InPlay) sb.Append("OUT,");
        if (player.PlayerStateManager.IsAlive() && player.PlayerStateManager.IsActing) sb.Append("ACT,");
        var order = player.GetComponent<PlayerMovementController>();
        var motion = player.PlayerMotion;
        if (order.IsAlive()) sb.Append($"c({order.TargetPosition.X:0.0},{order.TargetPosition.Y:0.0})u{order.Urgency:0.00}");
        if (motion.IsAlive()) sb.Append($"v{motion.CurrentPitchVelocity.Length():0.0}");
        return sb.ToString();
    }

    // A full loop over the last three seconds of open play for little ground made.
    static bool Circles(Track t)
    {
        if (t.Count < kCircleSamples) return false;
        float path = 0f, turn = 0f, signedTurn = 0f;
        // k counts back from the newest sample, so first is the oldest of the 30 and the loop
        // walks forward in time through 29 steps.
        Vector2 first = At(t, kCircleSamples - 1), last = At(t, 0), previousStep = Vector2.Zero;
        for (int k = kCircleSamples - 1; k > 0; k--)
        {
            // One sample outside open play rejects the window, so a loop is not pieced together
            // across a stoppage.
            if (!t.Open[Index(t, k)] || !t.Open[Index(t, k - 1)]) return false;
            var step = At(t, k - 1) - At(t, k);
            float length = step.Length();
            path += length;
            // Below 5 cm a step's direction is mostly jitter: its length is added to the path but
            // no turn is taken from it. previousStep stays, so the next real step is compared with
            // the last real one across the pause.
            if (length < 0.05f) continue;
            if (previousStep != Vector2.Zero)
            {
                float angle = Turn(previousStep, step);
                // A step straight back turns left or right by a few centimetres of drift, so a player stepping back
                // and forth twice read as a full loop. It turns the way the path either side of it does, where that
                // is a clear turn but no reversal itself; else it adds no turn.
                if (MathF.Abs(angle) > kReversal)
                {
                    // The path into the reversal covers up to four samples and the path out of it
                    // up to five, both cut off at the window's ends.
                    var before = At(t, k) - At(t, Math.Min(k + kReversalArm, kCircleSamples - 1));
                    var after = At(t, Math.Max(k - 1 - kReversalArm, 0)) - At(t, k);
                    // 0.0025 is 5 cm squared: an arm shorter than that has no direction worth
                    // using, and the reversal then adds no turn.
                    float around = before.LengthSquared() > 0.0025f && after.LengthSquared() > 0.0025f ? Turn(before, after) : 0f;
                    // The size stays that of the reversal and the sign comes from the path around
                    // it, if that turns by more than 90 and at most 160 degrees. A step of -175
                    // degrees on a path turning +120 becomes +175; on a path turning +30 it
                    // becomes 0.
                    angle = MathF.Abs(around) is > MathF.PI / 2f and <= kReversal ? MathF.CopySign(MathF.Abs(angle), around) : 0f;
                }
                turn += MathF.Abs(angle);
                // The signed sum decides and the absolute one is only printed. Twenty turns of +20
                // degrees give 400, past the full 360 needed; the same turns alternating left and
                // right give 0.
                signedTurn += angle;
            }
            previousStep = step;
        }
        // A loop turns one way all round; turning back and forth is a player changing his mind, which the ball makes
        // players do all the time.
        bool circles = MathF.Abs(signedTurn) > 2f * MathF.PI && path > 4f && Vector2.Distance(first, last) < 2f;
        // Once a counted loop, with what the player was doing at each sample.
        if (circles && s_paths && Time.Elapsed > t.CircleQuietUntil)
        {
            // Oldest sample first, each as position, formation place, ball and what Steering wrote
            // at that time. Debug is filled when s_paths is set, the same condition as here.
            var sb = new System.Text.StringBuilder();
            for (int k = kCircleSamples - 1; k >= 0; k--) sb.Append($"\n  ({At(t, k).X:0.0},{At(t, k).Y:0.0})>({t.Targets[Index(t, k)].X:0.0},{t.Targets[Index(t, k)].Y:0.0})b({t.Balls[Index(t, k)].X:0.0},{t.Balls[Index(t, k)].Y:0.0}) {t.Debug[Index(t, k)]}");
            Console.Error.WriteLine($"path {path:0.0} at t={Time.Elapsed:0.0} turn {turn * 180 / MathF.PI:0} signed {signedTurn * 180 / MathF.PI:0}: {sb}");
        }
        return circles;
    }

    /// <summary>
    /// The signed angle in radians between two steps, from their cross and dot products, so neither
    /// needs unit length. From (1,0) to (0,1) is +90 degrees and from (1,0) to (0,-1) is -90.
    /// </summary>
    static float Turn(Vector2 from, Vector2 to) => MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));

    // Five seconds of open play without moving a quarter of a metre.
    static bool Frozen(Track t)
    {
        if (t.Count < kFrozenSamples) return false;
        var last = At(t, 0);
        // Each sample is compared with the newest, not with its neighbour, so a slow drift that
        // adds up to more than 0.25 m is not read as standing still.
        for (int k = 0; k < kFrozenSamples; k++)
        {
            if (!t.Open[Index(t, k)] || Vector2.Distance(At(t, k), last) > 0.25f) return false;
        }
        return true;
    }

    // k samples back from the newest.
    static int Index(Track t, int k) => ((t.Count - 1 - k) % kFrozenSamples + kFrozenSamples) % kFrozenSamples;

    static Vector2 At(Track t, int k) => t.Positions[Index(t, k)];

    /// <summary>
    /// Adds a readable example of a detection to the summary. At most eight of each kind are kept,
    /// told apart by the word each entry starts with, so the JSON line stays short while the
    /// counters go on.
    /// </summary>
    static void Note(List<string> examples, string what, Player player, Match match)
    {
        int same = 0;
        foreach (var e in examples) if (e.StartsWith(what, StringComparison.Ordinal)) same++;
        if (same >= 8) return;
        string task = "";
        var tree = player.LogicBehaviorTree;
        if (tree.IsAlive() && tree.Instance is { } instance)
        {
            foreach (var task1 in instance.Tasks)
                if (task1.IsRunning && task1 is not ParentTask) task += task1.GetType().Name + " ";
        }
        // Holding the ball is marked because standing still or looping means something else for
        // the carrier than for a player without it.
        bool holding = match.Ball.IsAlive() && ReferenceEquals(match.Ball.PossessionPlayer, player);
        // A player left in an action's clip (a set piece's, say) cannot run forwards on the animation's root motion.
        var manager = player.PlayerStateManager;
        if (manager.IsAlive() && manager.IsActing && player.PlayerMotion.IsAlive()) task += $"(acting: {player.PlayerMotion.GetCurrentClipNames()})";
        var ball = match.Ball;
        string at = ball.IsAlive() ? $"ball {ball.BallMode} at ({ball.EffectivePitchPosition.X:0.0},{ball.EffectivePitchPosition.Y:0.0}){(ball.PossessionPlayer.IsAlive() ? " held by " + ball.PossessionPlayer.GameObject.Name : "")}" : "no ball";
        var ai = player.PlayerAI;
        string place = ai.IsAlive()
            ? $"{(ai.InFormation ? "in formation" : "out of formation")}{(ai.IsDowned ? ", downed" : "")}, place {ai.FormationSlot?.Line?.LineType.ToString() ?? "none"} ({ai.FormationPosition.X:0.0},{ai.FormationPosition.Y:0.0})"
            : "";
        examples.Add($"{what} t={Time.Elapsed:0.0} {player.GameObject.Name} {player.PlayerPosition}{(holding ? " (ball)" : "")} at ({player.PitchPosition.X:0.0},{player.PitchPosition.Y:0.0}) {place}, {at}: {task.Trim()}");
    }
}
