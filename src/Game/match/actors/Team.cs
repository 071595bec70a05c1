/*
 * Keeps one side's roster and the mapping from position slots to players, and turns the director's
 * calls into events, resets and stored skip positions for those players. Placing a player goes
 * through SetActivePlayerPosition, which keeps the slot dictionary, the active list, the
 * substitute set and the disabled set in step; the initial line-up, swaps and queued substitutions
 * all rely on it. The index in the active list doubles as the index of a predefined position, a
 * waiting spot or a line-up spot, so the order of that list matters to the pre-match moves. Awake
 * builds the blackboard, Start builds the heatmap and attaches the match and ball listeners, and
 * Update resamples both views. Players and TeamConstruction have to be filled before
 * DoInitialLineup runs, and the skip-position store takes its size from the roster when it is
 * first needed.
 */
using System.Collections;
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// One side on the pitch. It owns the roster, decides who stands in which position slot (the initial line-up,
/// swaps and queued substitutions), answers the possession queries, keeps the players' skip positions and
/// carries out the director's pre-match moves.
/// </summary>
public class Team : Component, IDirectorReset
{
    public const string kDefaultKickOffFormationPossession = "KickoffOption_01";
    public const string kDefaultKickOffFormationNoPossession = "ReceiveKickoff_01";
    public const string kHakaPerformingFormation = "NewzealandHaka";
    public const string kHakaWatchingFormation = "GenericWatchingHaka";
    public const float kHeatmapCellSize = 5f;

    /// <summary>
    /// Checked for being alive before use in the queries, because the team outlives neither a
    /// missing match nor its own OnDestroy, which clears this field. The possession and home or
    /// away queries then answer false or null instead of failing.
    /// </summary>
    public Match? Match;

    /// <summary>Direction of attack on the pitch plane; its y (+1 or -1) is the heading sign.</summary>
    public Vector2 TeamHeading = new(0f, 1f);

    public TeamConstruction? TeamConstruction;
    public TeamData? TeamData;

    /// <summary>The side's tuning at the match's level, handed to each of its players; a default table until assembly sets it.</summary>
    public PlayerLimits PlayerLimits
    {
        get => _playerLimits;
        // The incoming table passes through Given together with the current one and this team, so
        // what is stored is that call's result and not necessarily the assigned object.
        set => _playerLimits = DerirIvav.PlayerLimits.Given(value, _playerLimits, this);
    }
    private PlayerLimits _playerLimits = new();

    /// <summary>Every generated player in roster order; an entry may be empty when its player was not built.</summary>
    public Player[] Players = [];

    /// <summary>One entry per template slot, keyed by the flat slot index; null for an empty slot.</summary>
    public Dictionary<int, Player?> ActivePlayers = new();

    /// <summary>
    /// The same players as the non-null values of ActivePlayers, in the order they were last
    /// placed. A move removes the player and appends him at the end, so an index taken before a
    /// swap must not be used after it.
    /// </summary>
    public List<Player> ActivePlayerList = [];
    /// <summary>
    /// Compared by reference, as is DisabledPlayers, so two players count as the same only when
    /// they are the same object. A player leaves both sets when he is given a slot.
    /// </summary>
    public HashSet<Player> SubPlayers = new(ReferenceEqualityComparer.Instance);
    public HashSet<Player> DisabledPlayers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Each pair may be given in either order, because SwapPlayerPositions works out who is on the
    /// pitch. The queue is emptied only after the whole of it has been carried out.
    /// </summary>
    public List<(Player, Player)> PreparedSubstitutions = [];
    public TeamBlackboard? ActiveBlackboard;
    public TeamHeatmap? ActiveHeatmap;
    public TeamStats? TeamStats;
    public TeamAI? TeamAI;

    /// <summary>Raised by the message bus for messages addressed to this team.</summary>
    public MatchMessageEvent OnTeamMessage { get; } = new();

    /// <summary>
    /// The last team-mate to lose the ball. It is set when the ball leaves a carrier of this team
    /// and cleared at a restart of play, so it does not reach back across a restart.
    /// </summary>
    public Player? PreviousPossessionPlayer;
    /// <summary>
    /// Raised only by Substitute, so two active players exchanging slots cost nothing here. With 8
    /// substitutions allowed, 2 made and 1 pair queued, RemainingSubstitutionCount gives 8 - 2 - 1
    /// = 5.
    /// </summary>
    public int SubstitutionCount;

    private TeamPlayerSkipPositions? _teamSkipPositions;
    private string? _introKickOffFormationPossession;
    private string? _introKickOffFormationNoPossession;
    /// <summary>
    /// The match and ball that Start subscribed to are remembered apart from Match, so OnDestroy
    /// detaches from those very objects even if Match has since been changed.
    /// </summary>
    private Match? _listeningMatch;
    private Ball? _listeningBall;

    // --- queries ---

    public bool HasPossession => Match.IsAlive() && ReferenceEquals(Match.PossessionTeam, this);

    public bool HasBallPossession => Match.IsAlive() && Match.Ball.IsAlive() && ReferenceEquals(Match.Ball.PossessionTeam, this);

    public Player? PossessionPlayer
    {
        get
        {
            var carrier = Match.IsAlive() && Match.Ball.IsAlive() ? Match.Ball.PossessionPlayer : null;
            // The ball knows one carrier for the whole match, so an opponent holding it makes this
            // null rather than returning him.
            return carrier.IsAlive() && ReferenceEquals(carrier.Team, this) ? carrier : null;
        }
    }

    public Team? OpposingTeam => Match.IsAlive() ? Match.GetOpposingTeam(this) : null;

    public bool IsHomeTeam => Match.IsAlive() && ReferenceEquals(Match.HomeTeam, this);

    public bool IsAwayTeam => Match.IsAlive() && ReferenceEquals(Match.AwayTeam, this);

    public Player? this[PlayerPosition.Position position, PlayerPosition.Side side] => GetActivePlayer(position, side);

    /// <summary>
    /// Gives null both for an empty slot and for a slot the template does not define. Callers that
    /// must tell the two apart use TryGetValue on ActivePlayers instead.
    /// </summary>
    public Player? GetActivePlayer(PlayerPosition.Position position, PlayerPosition.Side side) =>
        ActivePlayers.GetValueOrDefault(PlayerPositionExtensions.GetPositionIndex(position, side));

    /// <summary>Queued swaps count as used.</summary>
    public int RemainingSubstitutionCount =>
        Match.IsAlive() && Match.Rules.IsAlive()
            ? Match.Rules.AllowedSubstitutionCount - SubstitutionCount - PreparedSubstitutions.Count
            : 0;

    /// <summary>
    /// Created on first use, here or in Start, and then kept. The roster length is read at that
    /// moment only, so Players should be assigned before anything touches skip positions.
    /// </summary>
    private TeamPlayerSkipPositions SkipPositions => _teamSkipPositions ??= new TeamPlayerSkipPositions(Players.Length);

    public bool CanSkipPositions => SkipPositions.HasSkipPositions;

    public bool SkipPositionsAvailable => SkipPositions.HasSkipPositions;

    public PlayerStats? GetPlayerStats(int rosterIndex) =>
        rosterIndex >= 0 && rosterIndex < Players.Length && Players[rosterIndex].IsAlive() ? Players[rosterIndex].PlayerStats : null;

    /// <summary>
    /// Finds the player by the identity of his data object, so an equal copy of the data does not
    /// match. A null argument gives null, because players without data are passed over.
    /// </summary>
    public PlayerStats? GetPlayerStats(PlayerData? playerData)
    {
        foreach (var player in Players)
        {
            if (player.IsAlive() && player.PlayerData != null && ReferenceEquals(player.PlayerData, playerData)) return player.PlayerStats;
        }
        return null;
    }

    /// <summary>
    /// Substitutes are not asked, and with nobody in the active list the answer is true.
    /// </summary>
    public bool AllPlayersReachedDesitination(DirectorPlayerDestination destination)
    {
        foreach (var player in ActivePlayerList)
        {
            if (player.DestinationReached != destination) return false;
        }
        return true;
    }

    /// <summary>
    /// The side that kicks off this period takes the possession set and the other side the
    /// receiving set. A formation chosen through SetIntroKickOffFormation wins over the default as
    /// long as it is not null.
    /// </summary>
    public string GetKickOffPredefinedPosition =>
        Match.IsAlive() && ReferenceEquals(Match.PeriodKickoffTeam, this)
            ? _introKickOffFormationPossession ?? kDefaultKickOffFormationPossession
            : _introKickOffFormationNoPossession ?? kDefaultKickOffFormationNoPossession;

    /// <summary>
    /// Team-relative positions of a predefined set by index in the active list; players the set does not name
    /// keep (0, 0). Null when the set is missing.
    /// </summary>
    public Vector2[]? PlayerPositionsFromPredefinedPositionData(string? identifier)
    {
        // A missing TeamAI, missing position data and an unknown identifier all end in the same
        // null, which callers take to mean that there is no such set.
        var set = TeamAI.IsAlive() ? TeamAI.PlayerPositionData?.FindTeamDataByIdentifier(identifier) : null;
        if (set?.PlayerPositions == null) return null;
        var positions = new Vector2[ActivePlayerList.Count];
        foreach (var entry in set.PlayerPositions)
        {
            if (entry == null) continue;
            // The set names slots rather than players, so the current holder is looked up; an
            // entry whose slot is empty is dropped.
            var player = GetActivePlayer(entry.Position, entry.Side);
            if (player == null) continue;
            int index = ActivePlayerList.IndexOf(player);
            // Set positions are three-dimensional with the ground in X and Z, so Z becomes the y
            // of the pitch plane. The result is still relative to the team;
            // AbsolutePredefinedPositions turns it to the heading.
            if (index >= 0) positions[index] = new Vector2(entry.PlayerPosition.X, entry.PlayerPosition.Z);
        }
        return positions;
    }

    // --- lifecycle ---

    protected override void Awake()
    {
        // Created before the component lookups but populated after them, at the end of Awake. The
        // player lists are read again whenever a slot changes.
        ActiveBlackboard = new TeamBlackboard(this);
        if (!TeamStats.IsAlive()) TeamStats = GetComponent<TeamStats>();
        if (!TeamAI.IsAlive()) TeamAI = GetComponent<TeamAI>();
        ActiveBlackboard.RepopulateLists();
    }

    protected override void Start()
    {
        // The match's own pitch is preferred; the stadium's pitch stands in when the team has no
        // match or the match has no pitch.
        var pitch = Match.IsAlive() && Match.Pitch.IsAlive() ? Match.Pitch : StadiumPitch;
        ActiveHeatmap = new TeamHeatmap(this, pitch, kHeatmapCellSize);
        _teamSkipPositions ??= new TeamPlayerSkipPositions(Players.Length);
        _listeningMatch = Match;
        _listeningMatch?.OnMatchStateChanged.AddListenerIfNotPresent(OnMatchStateChanged);
        _listeningBall = Match.IsAlive() ? Match.Ball : null;
        _listeningBall?.OnBallDepossessed.AddListenerIfNotPresent(OnBallDepossessed);
    }

    protected override void Update()
    {
        ActiveBlackboard?.Resample();
        ActiveHeatmap?.Resample();
    }

    protected override void OnDestroy()
    {
        // The listeners go first, so neither event can call back into a team whose players are
        // being destroyed below.
        _listeningMatch?.OnMatchStateChanged.RemoveListener(OnMatchStateChanged);
        _listeningBall?.OnBallDepossessed.RemoveListener(OnBallDepossessed);
        _listeningMatch = null;
        _listeningBall = null;
        Match = null;
        foreach (var player in Players)
        {
            // The player objects are destroyed along with the team, since it owns the roster;
            // entries that were never built or are already gone are skipped.
            if (player.IsAlive() && player.GameObject.IsAlive()) DestroyImmediate(player.GameObject);
        }
        Players = [];
    }

    private static Pitch? StadiumPitch => StadiumPhysicsRoot.Instance.IsAlive() ? StadiumPhysicsRoot.Instance.Pitch : null;

    private void OnMatchStateChanged(Match.MatchState state)
    {
        // After a restart the previous carrier no longer says anything about the phase being
        // played, so he is forgotten. Other state changes, such as open play turning into a
        // breakdown, can leave him in place.
        if (state.IsRestartOfPlayState(Match.MatchState.OpenPlay)) PreviousPossessionPlayer = null;
        // Passes on each roster entry without a check, empty ones included, so ClearOnStateChange
        // has to cope with a player who was not built.
        foreach (var player in Players) BreakdownLeftovers.ClearOnStateChange(player, state);
    }

    private void OnBallDepossessed(Player? carrier)
    {
        if (carrier.IsAlive() && ReferenceEquals(carrier.Team, this)) PreviousPossessionPlayer = carrier;
    }

    /// <summary>
    /// An iterator, so nothing happens until the director steps it. Players are reset one after
    /// another, then TeamAI, and a last yield gives one more step before the reset counts as
    /// finished.
    /// </summary>
    public IEnumerator DirectorReset()
    {
        GameObject.Name = string.Format("Team [{0} / {1}]", TeamData?.ShortTeamName, TeamData?.FullTeamName);
        foreach (var player in Players)
        {
            if (!player.IsAlive()) continue;
            // The player's routine is stepped by hand and its values are passed on, so any wait
            // inside it also holds back the players after him.
            var routine = player.DirectorReset();
            while (routine.MoveNext()) yield return routine.Current;
        }
        if (TeamAI.IsAlive())
        {
            var routine = TeamAI.DirectorReset();
            while (routine.MoveNext()) yield return routine.Current;
        }
        yield return null;
    }

    // --- messages ---

    /// <summary>Sends a team-level message with this team as the target.</summary>
    public void InvokeMessage(BaseMessage message)
    {
        // Without a live match and messenger the message is dropped silently.
        var messenger = Match.IsAlive() ? Match.Messenger : null;
        if (messenger.IsAlive()) messenger.InvokeMessage(this, message);
    }

    public void InvokeMessage(string name)
    {
        var messenger = Match.IsAlive() ? Match.Messenger : null;
        // Takes the message from the messenger when there is one. The plain BaseMessage only keeps
        // the next lines working, since the call at the end drops it when no messenger is alive.
        var message = messenger.IsAlive() ? messenger.NewMessage() : new BaseMessage();
        message.MessageName = name;
        message.ReferenceTeam = this;
        InvokeMessage(message);
    }

    // --- line-up ---

    private string? FullTeamName => TeamData?.FullTeamName;

    private static int SlotKey(PlayerPosition.Position position, PlayerPosition.Side side) =>
        PlayerPositionExtensions.GetPositionIndex(position, side);

    private bool IsActive(Player player) => ActivePlayerList.Contains(player);

    private void RepopulateBlackboard() => ActiveBlackboard?.RepopulateLists();

    private static void WarnMissingSlot(PlayerPosition.Position position, PlayerPosition.Side side) =>
        Log.Warning(string.Format("Team construction does not define a player for position {0} on side {1}.", position, side));

    /// <summary>Fills the template's slots from the team sheet, the players' preferred positions and then best fit.</summary>
    public void DoInitialLineup()
    {
        // Starts from nothing, so calling this again discards earlier swaps and the substitute and
        // disabled sets. Every live player begins as a substitute and leaves that set when he is
        // placed.
        ActivePlayers.Clear();
        ActivePlayerList.Clear();
        SubPlayers.Clear();
        DisabledPlayers.Clear();
        foreach (var player in Players)
        {
            if (player.IsAlive()) SubPlayers.Add(player);
        }

        var slots = TeamConstruction?.Positions ?? [];
        foreach (var slot in slots)
        {
            // The keys written here fix which slots exist. SetActivePlayerPosition refuses a key
            // that is absent, so slots must be laid out before anyone is placed.
            if (slot != null) ActivePlayers[SlotKey(slot.PositionValue, slot.SideValue)] = null;
        }

        if (TeamData?.InitialLineup != null)
        {
            foreach (var (position, rosterIndex) in TeamData.InitialLineup)
            {
                if (position == null) continue;
                if (!ActivePlayers.TryGetValue(SlotKey(position.PositionValue, position.SideValue), out var holder))
                {
                    WarnMissingSlot(position.PositionValue, position.SideValue);
                    continue;
                }
                // The first entry of the sheet for a slot wins. A roster index named for two free
                // slots ends up in the later one, because placing him again vacates the earlier,
                // which the passes below then fill.
                if (holder != null) continue;
                if (rosterIndex < 0 || rosterIndex >= Players.Length || !Players[rosterIndex].IsAlive())
                {
                    Log.Warning(string.Format("{0}: the team sheet names roster index {1} for {2}, but there is no such player.",
                        FullTeamName, rosterIndex, position));
                    continue;
                }
                // The slot has just been found empty, so the last argument, which decides what
                // becomes of a displaced holder, has no effect here or in the two passes below.
                SetActivePlayerPosition(Players[rosterIndex], position.PositionValue, position.SideValue, false);
            }
        }

        foreach (var player in Players)
        {
            // The team sheet has the last word: a player it placed keeps his slot.
            if (!player.IsAlive() || player.PlayerData == null || IsActive(player)) continue;
            var position = player.PlayerData.PreferredPosition;
            var side = player.PlayerData.PreferredSide;
            // SlotFor maps the preference onto a slot of the template, and the slot it returns,
            // not the preference itself, is the one filled.
            var slot = TeamConstruction?.SlotFor(position, side);
            if (slot == null || !ActivePlayers.TryGetValue(SlotKey(slot.PositionValue, slot.SideValue), out var holder))
            {
                WarnMissingSlot(position, side);
                continue;
            }
            // Roster order decides between players who prefer the same slot. The later one stays a
            // substitute and may still be picked by the best-fit pass.
            if (holder == null) SetActivePlayerPosition(player, slot.PositionValue, slot.SideValue, false);
        }

        foreach (var slot in slots)
        {
            if (slot == null || GetActivePlayer(slot.PositionValue, slot.SideValue) != null) continue;
            Log.Warning(string.Format(
                "Team is not fully constructed (currently no player specified from position {0} on side {1}); will try to best-fit any other 'sub' players.",
                slot.PositionValue, slot.SideValue));
            // Tries first for a substitute of the same kind, forward for forward and back for
            // back, then for any substitute at all. A player without data fails the first test,
            // since null equals neither true nor false, but can pass the second.
            var substitute = FirstSubstitute(p => p.PlayerData?.PreferredPosition.IsForwardPosition() == slot.PositionValue.IsForwardPosition())
                ?? FirstSubstitute(static _ => true);
            if (substitute == null)
            {
                Log.Error(string.Format("There are no available players left to fill position {0} on side {1}. Team will not be complete.",
                    slot.PositionValue, slot.SideValue));
                continue;
            }
            SetActivePlayerPosition(substitute, slot.PositionValue, slot.SideValue, false);
        }

        // Replacements are not shown on the pitch.
        foreach (var player in Players)
        {
            if (player.IsAlive() && SubPlayers.Contains(player)) player.GameObject.SetActive(false);
        }
        RepopulateBlackboard();
    }

    /// <summary>
    /// Walks the roster rather than the SubPlayers set, because a hash set promises no order; the
    /// same roster and sheet therefore give the same choice.
    /// </summary>
    private Player? FirstSubstitute(Func<Player, bool> fits)
    {
        foreach (var player in Players)
        {
            if (player.IsAlive() && SubPlayers.Contains(player) && fits(player)) return player;
        }
        return null;
    }

    /// <summary>Puts a player into a slot; whoever held it goes to the substitutes or, without the flag, off for good.</summary>
    public void SetActivePlayerPosition(Player player, PlayerPosition.Position position, PlayerPosition.Side side,
        bool existingPlayerBecomesSub)
    {
        // The target must be one of the slots laid out by DoInitialLineup. An unknown one is
        // reported and nothing changes.
        int target = SlotKey(position, side);
        if (!ActivePlayers.TryGetValue(target, out var holder))
        {
            WarnMissingSlot(position, side);
            return;
        }

        int current = SlotKey(player.PlayerPosition, player.PlayerSide);
        // A player's stored position may be stale or may never have been given to him here, so his
        // old slot is vacated only if it really holds him. Without the identity check, placing a
        // replacement could empty somebody else's slot.
        if (ActivePlayers.TryGetValue(current, out var inCurrent) && ReferenceEquals(inCurrent, player))
        {
            // He already stands there, so his place in the active list and the blackboard are left
            // alone.
            if (current == target) return;
            ActivePlayers[current] = null;
            Log.Info(string.Format("{0}: {1} ({2}) = null", FullTeamName, player.PlayerPosition, player.PlayerSide));
            ActivePlayerList.Remove(player);
            holder = ActivePlayers[target];
        }

        if (holder != null)
        {
            if (existingPlayerBecomesSub) SubPlayers.Add(holder);
            else DisabledPlayers.Add(holder);
            // The displaced player keeps his own PlayerPosition and PlayerSide. Substitute and
            // SwapPlayerPositions work with that, and the identity check above keeps the old
            // values from doing harm when he is placed again.
            ActivePlayerList.Remove(holder);
        }

        ActivePlayers[target] = player;
        ActivePlayerList.Add(player);
        Log.Info(string.Format("{0}: {1} ({2}) = {3}", FullTeamName, position, side, player.PlayerData?.FullName));
        // Removed from both sets whichever he came from, so a player in a slot is in neither. The
        // second half of an exchange depends on this to bring back a player the first half
        // disabled.
        SubPlayers.Remove(player);
        DisabledPlayers.Remove(player);
        player.PlayerPosition = position;
        player.PlayerSide = side;
        // Done on each single placement, so the blackboard's lists follow even when a caller
        // places several players in a row.
        RepopulateBlackboard();
    }

    /// <summary>
    /// A substitution when one of the two is on the pitch (whichever it is goes off), an exchange of slots when
    /// both are.
    /// </summary>
    public void SwapPlayerPositions(Player playerA, Player playerB, bool inactivePlayerBecomesSub)
    {
        // Refused early, because an exchange of one player with himself has no meaning and would
        // only produce a misleading log entry.
        if (ReferenceEquals(playerA, playerB))
        {
            Log.Warning("Cannot swap a player for the same player.");
            return;
        }

        bool aActive = IsActive(playerA);
        bool bActive = IsActive(playerB);
        // Exactly one of the two is on the pitch, so the direction follows from that and not from
        // the order of the arguments.
        if (aActive != bActive)
        {
            var leaving = aActive ? playerA : playerB;
            var arriving = aActive ? playerB : playerA;
            Substitute(leaving, arriving, inactivePlayerBecomesSub);
        }
        else if (aActive)
        {
            Log.Info(string.Format("Swapping {0} for {1} (both staying on)", NameOf(playerA), NameOf(playerB)));
            // A's slot is saved first because the next call overwrites it. Say A holds slot 9 and
            // B slot 10: A moves to 10, which empties 9 and puts B among the disabled; B is then
            // placed in 9 and taken out of that set again. Both finish at the end of the active
            // list, A before B.
            var position = playerA.PlayerPosition;
            var side = playerA.PlayerSide;
            SetActivePlayerPosition(playerA, playerB.PlayerPosition, playerB.PlayerSide, false);
            SetActivePlayerPosition(playerB, position, side, false);
        }
        else
        {
            Log.Warning("Cannot swap players that are not active.");
        }
        RepopulateBlackboard();
    }

    private void Substitute(Player leaving, Player arriving, bool leavingBecomesSub)
    {
        Log.Info(string.Format("Swapping {0} (going off) for {1} (going on)", NameOf(leaving), NameOf(arriving)));
        // The arriving player takes the slot that the leaving one still reports. The flag decides
        // whether the leaving player can be picked as a substitute later or counts as disabled.
        SetActivePlayerPosition(arriving, leaving.PlayerPosition, leaving.PlayerSide, leavingBecomesSub);

        var point = SubstitutionPoint;
        if (leaving.PlayerAI.IsAlive()) leaving.PlayerAI.FireNextEvent(new BaseEvent { EventName = "SubOff", ReferencePosition = point });
        // Recorded for the player who is already off, so that a skip carried out before he has
        // walked there puts him at the substitution point. SetTeamToSkipPositions looks through
        // the whole roster and therefore finds him.
        SetPlayerSkipPosition(leaving, point, TeamHeading);

        // Position, facing and the reset event all come before the object is switched on, so the
        // replacement does not appear at his old place first.
        arriving.Transform.LocalPosition = PitchExtensions.GetLocalPosition(point);
        Face(arriving, TeamHeading);
        // A replacement who never came on has not woken yet, so his companions are not looked up.
        var arrivingAI = arriving.PlayerAI.IsAlive() ? arriving.PlayerAI : arriving.GetComponent<PlayerAI>();
        if (arrivingAI.IsAlive())
        {
            arrivingAI.FireEvent(new BaseEvent
            {
                EventName = "ResetPlayer",
                ReferencePosition = point,
                ReferenceDirection = TeamHeading,
            });
        }
        arriving.GameObject.SetActive(true);

        // Sent once the slots are settled and the replacement is active, so a listener sees the
        // new line-up. Each message carries the other player as its reference.
        leaving.InvokeMessage(new BaseMessage { MessageName = "SubstituteOff", ReferencePlayer = arriving });
        arriving.InvokeMessage(new BaseMessage { MessageName = "SubstituteOn", ReferencePlayer = leaving });
        SubstitutionCount++;
    }

    private Vector2 SubstitutionPoint
    {
        get
        {
            var pitch = Match.IsAlive() && Match.Pitch.IsAlive() ? Match.Pitch : StadiumPitch;
            // Falls back to the centre of the pitch plane when neither the match nor the stadium
            // provides a pitch.
            return pitch.IsAlive() ? pitch.SubstitutionPoint : Vector2.Zero;
        }
    }

    private static void Face(Player player, Vector2 heading)
    {
        // The y of the pitch plane is the z of the world, so a heading of (0, -1) looks along (0,
        // 0, -1). A zero heading has no direction to look along and leaves the rotation as it was.
        var facing = new Vector3(heading.X, 0f, heading.Y);
        if (facing.LengthSquared() > 0f) player.Transform.LocalRotation = Quat.LookRotation(Vector3.Normalize(facing));
    }

    private static string NameOf(Player player) => player.PlayerData?.FullName ?? player.Name;

    /// <summary>Carries out the swaps queued by the substitution screen, then has the formation rebuilt.</summary>
    public void DoPreparedSubstitutions(bool inactivePlayersBecomeSubs)
    {
        // An empty queue returns before the forced rebuild, so calling this at each opportunity
        // costs nothing.
        if (PreparedSubstitutions.Count == 0) return;
        // Loops over a snapshot, because a list that changed during the loop would throw, and the
        // swaps send messages and events that other code may react to.
        foreach (var (a, b) in PreparedSubstitutions.ToArray())
        {
            if (a.IsAlive() && b.IsAlive()) SwapPlayerPositions(a, b, inactivePlayersBecomeSubs);
        }
        PreparedSubstitutions.Clear();
        // One rebuild for the whole queue, after the last swap, so the formation is assigned from
        // the final line-up and not from each step in between.
        var formation = GetComponent<TeamFormationController>();
        if (formation.IsAlive()) formation.RebuildFormation(TeamFormationController.RebuildReason.ForceRebuild);
    }

    // --- resets ---

    public void ResetAllPlayers(bool andClearEvents)
    {
        // Covers substitutes and players who went off as well as the active ones;
        // ClearPlayersReachedDestination has the same reach.
        foreach (var player in Players)
        {
            if (!player.IsAlive()) continue;
            player.Reset();
            if (andClearEvents && player.PlayerAI.IsAlive()) player.PlayerAI.ClearAllEvents();
        }
    }

    public void ClearPlayersReachedDestination()
    {
        foreach (var player in Players)
        {
            if (player.IsAlive()) player.DestinationReached = DirectorPlayerDestination.NoDestination;
        }
    }

    /// <summary>
    /// Passing null for either argument brings back the default for that role, since
    /// GetKickOffPredefinedPosition falls back on null.
    /// </summary>
    public void SetIntroKickOffFormation(string? possessionFormation, string? noPossessionFormation)
    {
        _introKickOffFormationPossession = possessionFormation;
        _introKickOffFormationNoPossession = noPossessionFormation;
    }

    // --- pre-match moves ---

    private float HeadingSign => TeamHeading.Y;

    /// <summary>Positions of a predefined set turned by the heading sign; null, with a warning, when the set is missing.</summary>
    private Vector2[]? AbsolutePredefinedPositions(string identifier)
    {
        var positions = PlayerPositionsFromPredefinedPositionData(identifier);
        if (positions == null)
        {
            Log.Warning(string.Format("{0}: there is no predefined position set \"{1}\"; the move goes without it.", FullTeamName, identifier));
            return null;
        }
        // Both coordinates change sign, which is a half turn about the centre and not a mirror
        // image: with heading -1, (10, -5) becomes (-10, 5). With +1 the positions stay as they
        // are.
        for (int i = 0; i < positions.Length; i++) positions[i] *= HeadingSign;
        return positions;
    }

    /// <summary>
    /// A player without a live PlayerAI simply misses the event, so the moves below need no check
    /// of their own.
    /// </summary>
    private static void Fire(Player player, BaseEvent playerEvent)
    {
        if (player.PlayerAI.IsAlive()) player.PlayerAI.FireEvent(playerEvent);
    }

    /// <summary>Every roster player, not only the starters, queues in the tunnel.</summary>
    public void SetTeamToTunnelLineup(TunnelController tunnelController)
    {
        var facing = tunnelController.PitchForward;
        // The index is the roster index here, while the walk out and SetSkipPositionsToTunnel
        // count in the active list, so a player's number in the two can differ.
        for (int i = 0; i < Players.Length; i++)
        {
            if (Players[i].IsAlive()) Players[i].FullReset(tunnelController.GetPlayerStartingPosition(i, HeadingSign), facing);
        }
    }

    /// <summary>Out of the tunnel to the anthem waiting spots, or to the kick-off spots; players leave one after another.</summary>
    public void SetTeamFromTunnelToWarmup(DirectorPlayerDestination destination, TunnelController tunnelController,
        NationalAnthemController? anthemController, bool anthemEnabled)
    {
        bool anthem = anthemEnabled && anthemController.IsAlive();
        float h = HeadingSign;
        // Null during an anthem, because the waiting spots replace the kick-off spots, and also
        // when the set is missing. In the latter case the players stop at the fan-out waypoint.
        var kickOff = anthem ? null : AbsolutePredefinedPositions(GetKickOffPredefinedPosition);
        // Asked once, for the first starting spot, and the answer applies to the whole team.
        bool intermediate = anthem && anthemController!.IntermediateWaypointRequired(h, tunnelController.GetPlayerStartingPosition(0, h));
        float delay = 0f;
        for (int i = 0; i < ActivePlayerList.Count; i++)
        {
            // Four is the longest route: two waypoints out of the tunnel, the intermediate one and
            // the target.
            var waypoints = new List<Vector2>(4)
            {
                tunnelController.GetPlayerStraightAheadWaypoint(h),
                tunnelController.GetPlayerFanoutWaypoint(h),
            };
            Vector2 facing = TeamHeading;
            if (anthem)
            {
                var target = anthemController!.GetPlayerWaiting2DPosition(i, h, true);
                facing = anthemController.GetFinalFacingDirection();
                if (intermediate) waypoints.Add(target + anthemController.GetIntermediatWaypoint2DOffset());
                waypoints.Add(target);
            }
            else if (kickOff != null)
            {
                waypoints.Add(kickOff[i]);
            }
            // The delay adds up instead of being drawn afresh, which keeps the players in list
            // order. Draws of 0.5, 0.3 and 0.4 give start times of 0.5, 0.8 and 1.2.
            delay += PresentationRandom.Stream.Range(0.2f, 0.75f);
            Fire(ActivePlayerList[i], new MoveViaWaypointsEvent
            {
                EventName = "MoveViaWaypointsAndWarmup",
                WayPoints = waypoints.ToArray(),
                HasFinalFacingDirection = true,
                FinalFacingDirection = facing,
                Destination = destination,
                ReferencePosition = waypoints[^1],
                ReferenceTime = delay,
            });
        }
    }

    public void SetTeamToWalkToAnthem(DirectorPlayerDestination destination, NationalAnthemController anthemController)
    {
        // One facing serves the whole line; only the spot depends on the index in the active list.
        var facing = anthemController.GetFinalFacingDirection();
        for (int i = 0; i < ActivePlayerList.Count; i++)
        {
            Fire(ActivePlayerList[i], new BaseEvent
            {
                EventName = "LineupForAnthem",
                ReferencePosition = anthemController.GetPlayerLineUp2DPosition(i, HeadingSign),
                ReferenceDirection = facing,
            });
        }
    }

    public void SetTeamToHaka(DirectorPlayerDestination destination, bool performing)
    {
        var positions = AbsolutePredefinedPositions(performing ? kHakaPerformingFormation : kHakaWatchingFormation);
        // Without the set there is nowhere to send anyone, so no events are fired; the warning has
        // already been logged.
        if (positions == null) return;
        for (int i = 0; i < ActivePlayerList.Count; i++)
        {
            Fire(ActivePlayerList[i], new MoveViaWaypointsEvent
            {
                EventName = "MoveViaWaypoints",
                WayPoints = [positions[i]],
                HasFinalFacingDirection = true,
                FinalFacingDirection = TeamHeading,
                Destination = destination,
                ReferencePosition = positions[i],
                ReferenceTime = PresentationRandom.Stream.Range(0.2f, 0.7f),
            });
        }
    }

    public void SetTeamToPerformHaka(bool performing)
    {
        // The watching side needs no event, so the call does nothing for it. The performers each
        // get a small random delay, which keeps them from starting on exactly the same frame.
        if (!performing) return;
        foreach (var player in ActivePlayerList)
        {
            Fire(player, new BaseEvent { EventName = "PerformHaka", ReferenceTime = PresentationRandom.Stream.Range(0f, 0.15f) });
        }
    }

    public void SetTeamToJogOffPitch(DirectorPlayerDestination destination, TunnelController tunnelController)
    {
        float h = HeadingSign;
        for (int i = 0; i < ActivePlayerList.Count; i++)
        {
            var player = ActivePlayerList[i];
            // The reset comes before the event, so whatever it clears cannot take the new move
            // with it.
            player.Reset();
            // The way out of the tunnel in reverse: fan-out, straight ahead, then the starting
            // spot belonging to his index in the active list.
            Vector2[] waypoints =
            [
                tunnelController.GetPlayerFanoutWaypoint(h),
                tunnelController.GetPlayerStraightAheadWaypoint(h),
                tunnelController.GetPlayerStartingPosition(i, h),
            ];
            Fire(player, new MoveViaWaypointsEvent
            {
                EventName = "MoveViaWaypoints",
                WayPoints = waypoints,
                HasFinalFacingDirection = false,
                Destination = destination,
                ReferencePosition = waypoints[^1],
                ReferenceTime = 0f,
            });
        }
    }

    public void SetSkipPositionsToTunnel(TunnelController tunnelController)
    {
        for (int i = 0; i < ActivePlayerList.Count; i++)
        {
            SetPlayerSkipPosition(ActivePlayerList[i], tunnelController.GetPlayerStartingPosition(i, HeadingSign), TeamHeading);
        }
    }

    public void SetSkipPositionsToWarmup(TunnelController? tunnelController, NationalAnthemController? anthemController, bool anthemEnabled)
    {
        // The same test as in SetTeamFromTunnelToWarmup, so skipping the walk puts the players
        // where it would have taken them. Without an anthem the kick-off set is used.
        if (anthemEnabled && anthemController.IsAlive())
        {
            var facing = anthemController.GetFinalFacingDirection();
            for (int i = 0; i < ActivePlayerList.Count; i++)
            {
                SetPlayerSkipPosition(ActivePlayerList[i], anthemController.GetPlayerWaiting2DPosition(i, HeadingSign, true), facing);
            }
            return;
        }
        SetSkipPositionsFromSet(GetKickOffPredefinedPosition);
    }

    public void SetSkipPositionsToAnthem(NationalAnthemController anthemController)
    {
        var facing = anthemController.GetFinalFacingDirection();
        for (int i = 0; i < ActivePlayerList.Count; i++)
        {
            SetPlayerSkipPosition(ActivePlayerList[i], anthemController.GetPlayerLineUp2DPosition(i, HeadingSign), facing);
        }
    }

    public void SetSkipPositionsToHaka(bool performing) =>
        SetSkipPositionsFromSet(performing ? kHakaPerformingFormation : kHakaWatchingFormation);

    /// <summary>
    /// Positions are matched to players by index, so the set is resolved against the active list as
    /// it stands now. When the set is missing, skip positions stored earlier stay in force.
    /// </summary>
    private void SetSkipPositionsFromSet(string identifier)
    {
        var positions = AbsolutePredefinedPositions(identifier);
        if (positions == null) return;
        for (int i = 0; i < ActivePlayerList.Count; i++) SetPlayerSkipPosition(ActivePlayerList[i], positions[i], TeamHeading);
    }

    // --- skip positions ---

    public void SetPlayerSkipPosition(Player? player, Vector2 position) => SetPlayerSkipPosition(player, position, TeamHeading);

    /// <summary>
    /// The heading is stored with the position, so the teleport can also turn the player. The
    /// shorter overload uses the team's direction of attack.
    /// </summary>
    public void SetPlayerSkipPosition(Player? player, Vector2 position, Vector2 heading) =>
        SkipPositions.SetSkipPositioning(player, position, heading);

    public void UnsetPlayerSkipPosition(Player? player) => SkipPositions.UnsetSkipPositioning(player);

    public void ClearSkipPositions() => SkipPositions.ClearSkipPositions();

    public TeamPlayerSkipPositions.Positioning? GetPlayerSkipPosition(Player? player) => SkipPositions[player];

    /// <summary>Teleports every player who has a skip position to it; active players without one stay put.</summary>
    public void SetTeamToSkipPositions(bool andClearPositions, bool andClearEvents)
    {
        var store = SkipPositions;
        // With nothing stored the whole call is a no-op: no resets happen, and events are not
        // cleared even when the caller asked for it.
        if (!store.HasSkipPositions) return;
        foreach (var player in Players)
        {
            if (!player.IsAlive()) continue;
            // A stored position counts for any roster player, active or not, which is how a
            // substituted player reaches the substitution point. Inactive players without one are
            // reset, and active ones without one are not moved.
            if (store[player] is { } skip) player.FullReset(skip.Position, skip.Heading);
            else if (!IsActive(player)) player.Reset();
            if (andClearEvents && player.PlayerAI.IsAlive()) player.PlayerAI.ClearAllEvents();
        }
        // Cleared only after the loop, since each player's entry is read inside it. While entries
        // remain, SkipPositionsAvailable stays true and TeamAI hands out no kicker.
        if (andClearPositions) store.ClearSkipPositions();
    }
}
