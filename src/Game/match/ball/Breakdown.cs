using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>A place at a breakdown where one player binds, relative to the breakdown's position.</summary>
public class EntryPoint
{
    public Player? Player;
    public Vector2 PositionOffset = Vector2.Zero;
    public Vector2 Facing = new(0f, 1f);

    public EntryPoint()
    {
    }

    public EntryPoint(Vector2 positionOffset, Vector2 facing)
    {
        PositionOffset = positionOffset;
        Facing = facing;
    }

    public override string ToString() => $"{PositionOffset}:{(Player.IsAlive() ? Player.ToString() : "none")}";
}

/// <summary>
/// Base of every contested or set phase around the ball: two sides of entry points, allocation of players to places,
/// engagement by distance, the ball pinned at the breakdown and each team's offside line. The kinds resolve a winner.
/// </summary>
public abstract class Breakdown
{
    public const float kInterlockXOffset = -0.2f;

    public Vector2 InitialPosition { get; set; }
    public Vector2 CurrentPosition { get; set; }
    private float _currentSpeed;
    public Team? WinningTeam { get; set; }
    public bool ImmediateWin { get; set; }
    public Team? ClearedTeam { get; set; }
    public float ElapsedTime { get; private set; }

    protected readonly Match _match;
    protected readonly BreakdownTeam _possession;
    protected readonly BreakdownTeam _nonPossession;
    protected Team? _possessionTeam;
    protected Team? _nonPossessionTeam;
    private bool _active;
    private bool _keepBallInBreakdown;

    protected Breakdown(Match match, Vector2 position, bool reusable = false)
    {
        _match = match;
        _possessionTeam = match.PossessionTeam;
        _nonPossessionTeam = match.NonPossessionTeam;
        InitialPosition = CurrentPosition = position;
        float possessionHeading = HeadingOf(_possessionTeam, 1f);
        _possession = new BreakdownTeam(this, PossessionEntryPoints, Vector2.Zero, possessionHeading, reusable);
        _nonPossession = new BreakdownTeam(this, NonPossessionEntryPoints, new Vector2(kInterlockXOffset, 0f),
            HeadingOf(_nonPossessionTeam, -possessionHeading), reusable);
    }

    public Match Match => _match;

    /// <summary>Goes up each time the object is reset for a new breakdown: a holder compares it to tell the two apart.</summary>
    public int Generation { get; private set; }

    /// <summary>Set once the match has made it the current breakdown.</summary>
    public bool BecameCurrent { get; internal set; }

    /// <summary>Tasks that keep the breakdown while they run; the match reuses none that is held.</summary>
    public int HoldCount { get; private set; }

    public void Hold() => HoldCount++;

    public void Release()
    {
        if (HoldCount > 0) HoldCount--;
    }

    /// <summary>
    /// Starts over as a new breakdown at a position, with the match's possession as it is now: every value as the
    /// constructor leaves it. Only a kind made reusable can.
    /// </summary>
    protected void Restart(Vector2 position)
    {
        _possessionTeam = _match.PossessionTeam;
        _nonPossessionTeam = _match.NonPossessionTeam;
        InitialPosition = CurrentPosition = position;
        _currentSpeed = 0f;
        WinningTeam = null;
        ImmediateWin = false;
        ClearedTeam = null;
        ElapsedTime = 0f;
        _active = false;
        _keepBallInBreakdown = false;
        BecameCurrent = false;
        float possessionHeading = HeadingOf(_possessionTeam, 1f);
        _possession.Restart(Vector2.Zero, possessionHeading);
        _nonPossession.Restart(new Vector2(kInterlockXOffset, 0f), HeadingOf(_nonPossessionTeam, -possessionHeading));
        Generation++;
    }

    protected static float HeadingOf(Team? team, float fallback) => team.IsAlive() ? team.TeamHeading.Y : fallback;

    // --- what each kind decides ---

    public virtual float CurrentSpeed
    {
        get => _currentSpeed;
        set => _currentSpeed = value;
    }

    public virtual bool BreakdownEngaged => _possession.NearPlayerCount > 0 || _nonPossession.NearPlayerCount > 0;
    public virtual float HalfBackHindLegOffset => 0.7f;
    public virtual Vector2? PossessionHalfBackOffset => null;
    public virtual Vector2? PossessionTeamNonPossessionHalfBackOffset => null;
    public virtual Vector2? NonPossessionTeamNonPossessionHalfBackOffset => null;
    public abstract bool WinningPreventsEntry { get; }
    public abstract bool ReserveFixedPlayerEntryPoint { get; }
    public abstract bool PreserveEntryOrder { get; }

    /// <summary>A fresh array of fresh entry points on every read, in the side's own frame.</summary>
    public abstract EntryPoint[] PossessionEntryPoints { get; }

    public abstract EntryPoint[] NonPossessionEntryPoints { get; }
    public virtual float NearDistance => 0.3f;
    public virtual float FarDistance => 3.5f;
    public virtual Vector2 BallOffset => Vector2.Zero;

    /// <summary>The breakdown's own step; the match calls it once a frame with the frame time.</summary>
    public virtual void Update(float deltaTime)
    {
        if (_active) ElapsedTime += deltaTime;
        if (_keepBallInBreakdown && _match.IsAlive() && _match.State.IsBreakdownState() && _match.Ball.IsAlive())
        {
            // Once somebody has picked the ball up it is his: this breakdown never pins it again.
            if (_match.Ball.PossessionPlayer.IsAlive()) _keepBallInBreakdown = false;
            else PlaceBall(_match.Ball);
        }
        ResolveBreakdown(deltaTime);
    }

    public virtual void EnsureEngagingPlayer(Player? player)
    {
        var side = GetBreakdownTeam(player);
        if (side == null || !player.IsAlive()) return;
        side.AddNear(player);
        side.AllocateEntryPoint(player);
    }

    /// <summary>Takes an allocated player back out, unless he is already engaged; a place he holds stays his.</summary>
    public virtual void DisengageAndRemovePlayer(Player? player)
    {
        var side = GetBreakdownTeam(player);
        if (side == null || !player.IsAlive()) return;
        if (side.IsAllocated(player) && !side.IsNear(player)) side.RemoveAllocated(player);
    }

    public virtual float GetOffsideLine(Team? team)
    {
        var side = GetBreakdownTeam(team);
        return ClampToTryLines(CurrentPosition.Y + (side?.HindLegOffset ?? 0f));
    }

    protected float ClampToTryLines(float y)
    {
        float tryLine = _match.IsAlive() && _match.Pitch.IsAlive() ? _match.Pitch.TryLineOffset : float.MaxValue;
        return Math.Clamp(y, -tryLine, tryLine);
    }

    /// <summary>The offside line of a set piece with a fixed gap: that far back from the breakdown on the team's side.</summary>
    protected float LineBehind(Team? team, float distance) => ClampToTryLines(CurrentPosition.Y - distance * HeadingOf(team, 1f));

    protected abstract void ResolveBreakdown(float deltaTime);

    // --- state ---

    /// <summary>Setting it true makes the elapsed time run.</summary>
    public bool Active
    {
        get => _active;
        set => _active = value;
    }

    public Team? LosingTeam => WinningTeam.IsAlive() ? WinningTeam.OpposingTeam : null;

    public Team? PossessionTeam => _possessionTeam;
    public Team? NonPossessionTeam => _nonPossessionTeam;

    public BreakdownTeam? GetBreakdownTeam(Team? team)
    {
        if (team == null) return null;
        return ReferenceEquals(team, _possessionTeam) ? _possession : _nonPossession;
    }

    public BreakdownTeam? GetBreakdownTeam(Player? player) => player.IsAlive() ? GetBreakdownTeam(player.Team) : null;

    // --- allocation ---

    private bool EntryRefused => WinningPreventsEntry && WinningTeam.IsAlive();

    public bool AllocateHalfBack(Player? player)
    {
        if (EntryRefused) return false;
        return GetBreakdownTeam(player)?.AllocateHalfBack(player!) ?? false;
    }

    public bool AllocateFixedPlayerToBreakdown(Player? player)
    {
        if (EntryRefused) return false;
        return GetBreakdownTeam(player)?.AllocateFixedPlayer(player!) ?? false;
    }

    public bool AllocatePlayerToBreakdown(Player? player)
    {
        if (EntryRefused) return false;
        var side = GetBreakdownTeam(player);
        if (side == null) return false;
        var manager = player!.PlayerStateManager;
        bool grappling = manager.IsAlive() &&
            (manager.IsActingSpecific(kStandingTackleGrabActionName) || manager.IsActingSpecific(kStandingTackledGrabbedActionName));
        if (grappling && side.AllocateFixedPlayer(player)) return true;
        return side.AllocatePlayer(player);
    }

    public const string kStandingTackleGrabActionName = "Standing Tackle Grab";
    public const string kStandingTackledGrabbedActionName = "Standing Tackled Grabbed";

    public void EnsureEngagingHalfBack(Player? player)
    {
        if (player.IsAlive()) GetBreakdownTeam(player)?.AddNear(player);
    }

    public bool IsPlayerInvolvedInBreakdown(Player? player) => GetBreakdownTeam(player)?.IsAllocated(player!) ?? false;

    public bool IsPlayerNear(Player? player) => GetBreakdownTeam(player)?.IsNear(player!) ?? false;

    public bool IsFull(Team? team) => GetBreakdownTeam(team)?.IsFull ?? false;

    public bool IsFullyNear(Team? team) => GetBreakdownTeam(team)?.IsFullyNear ?? false;

    public Player? GetAllocatedHalfBack(Team? team) => GetBreakdownTeam(team)?.AllocatedHalfBack;

    public Player? GetAllocatedPlayer(Team? team, int index) => GetBreakdownTeam(team)?.GetAllocatedPlayer(index);

    public Player? GetFirstNearPlayer(Team? team) => GetBreakdownTeam(team)?.FirstNearPlayer;

    public EntryPoint? GetEntryPoint(Player? player) => GetBreakdownTeam(player)?.GetEntryPoint(player!);

    public EntryPoint? GetEntryPoint(Team? team, int index) => GetBreakdownTeam(team)?.GetEntryPoint(index);

    public int GetPlayerIndex(Player? player) => GetBreakdownTeam(player)?.GetEntryIndex(player!) ?? -1;

    // --- places ---

    public Vector2 GetPlayerPosition(Player? player) =>
        CurrentPosition + (GetBreakdownTeam(player)?.GetPositionOffset(player!) ?? Vector2.Zero);

    public Vector2 GetPlayerFacing(Player? player) => GetBreakdownTeam(player)?.GetFacing(player!) ?? new Vector2(0f, 1f);

    /// <summary>Measures both sides' allocated players against their places and records who came far and near.</summary>
    protected void CheckPlayerDistances()
    {
        _possession.CheckPlayerDistances(CurrentPosition);
        _nonPossession.CheckPlayerDistances(CurrentPosition);
    }

    // --- messages and events ---

    /// <summary>Gives every engaged player his own copy of the event, aimed at his place.</summary>
    public void FireEventOnEngagers(BaseEvent? baseEvent)
    {
        if (baseEvent == null) return;
        FireEventOnEngagers(_possession, baseEvent);
        FireEventOnEngagers(_nonPossession, baseEvent);
    }

    private void FireEventOnEngagers(BreakdownTeam side, BaseEvent baseEvent)
    {
        // By index: walking the read-only list would box its enumerator.
        var near = side.NearPlayers;
        for (int i = 0; i < near.Count; i++)
        {
            var player = near[i];
            if (!player.IsAlive() || !player.PlayerAI.IsAlive()) continue;
            var copy = player.PlayerAI.CopyOf(baseEvent);
            copy.ReferencePosition = GetPlayerPosition(player);
            copy.ReferenceDirection = GetPlayerFacing(player);
            player.PlayerAI.FireEvent(copy);
        }
    }

    /// <summary>Messages as many allocated players of the side as have come within the far distance.</summary>
    public void InvokeMessageOnPlayers(Team? team, string messageName, bool includeHalfBack)
    {
        var side = GetBreakdownTeam(team);
        if (side == null) return;
        for (int i = 0; i < side.FarPlayerCount; i++)
        {
            var player = side.GetAllocatedPlayer(i);
            if (!player.IsAlive()) continue;
            if (!includeHalfBack && ReferenceEquals(player, side.AllocatedHalfBack)) continue;
            player.InvokeMessage(messageName);
        }
    }

    public void FreezeBallWithBreakdown()
    {
        var ball = _match.IsAlive() ? _match.Ball : null;
        if (!ball.IsAlive()) return;
        ball.FreezeBall(true);
        _keepBallInBreakdown = true;
        PlaceBall(ball);
    }

    private void PlaceBall(Ball ball)
    {
        var at = CurrentPosition + BallOffset;
        ball.Position = new Vector3(at.X, 0f, at.Y);
    }

    /// <summary>
    /// A side's tuning table: its team's. Not read through an allocated half-back, who may not exist yet in a one-on-one
    /// ruck or an early push.
    /// </summary>
    public static BreakdownLimits LimitsOf(Team? team) => team.IsAlive() ? team.PlayerLimits.Breakdowns : s_defaultLimits;

    private static readonly BreakdownLimits s_defaultLimits = new();

    protected static float Sign(float value) => value < 0f ? -1f : 1f;

    internal static Vector2 BallPositionOf(Match match) => BallPosition(match);

    protected static Vector2 BallPosition(Match match) =>
        match.Ball.IsAlive() ? match.Ball.EffectivePitchPosition : Vector2.Zero;

    /// <summary>A side of <paramref name="count"/> places at the breakdown itself; the kinds that lay theirs out override.</summary>
    protected static EntryPoint[] EntryPoints(int count)
    {
        var points = new EntryPoint[count];
        for (int i = 0; i < count; i++) points[i] = new EntryPoint();
        return points;
    }

    public override string ToString() => $"{GetType().Name}:{GetHashCode()}";
}

/// <summary>One side of a breakdown: its places, its half-back and fixed player, and who has come far and near.</summary>
public class BreakdownTeam
{
    private readonly float _nearDistance;
    private readonly float _farDistance;
    private readonly EntryPoint[] _entryPoints;
    private Player? _halfBackPlayer;
    private Player? _fixedPlayer;
    private readonly Breakdown _breakdown;
    private readonly List<Player> _players;
    private readonly List<Player> _nearPlayers;
    private readonly List<Player> _farPlayers;
    private Vector2 _interlockOffset;
    private float _headingY;
    private readonly bool _reserveForFixedPlayer;
    private readonly bool _preserveEntryOrder;
    // Fifteen players and one more.
    private const int kSideRoom = 16;

    // The places as the kind defines them, kept by a reusable side to lay them out again.
    private readonly EntryPoint[]? _definedEntryPoints;

    public BreakdownTeam(Breakdown breakdown, EntryPoint[]? entryPoints, Vector2 interlockOffset, float headingY, bool reusable = false)
    {
        _breakdown = breakdown;
        _nearDistance = breakdown.NearDistance;
        _farDistance = breakdown.FarDistance;
        _reserveForFixedPlayer = breakdown.ReserveFixedPlayerEntryPoint;
        _preserveEntryOrder = breakdown.PreserveEntryOrder;
        _interlockOffset = interlockOffset;
        _headingY = headingY;
        _entryPoints = entryPoints ?? [];
        // A reused side has room from the start for a whole side (players join a maul beyond its places), so it never
        // grows in play.
        int room = reusable ? Math.Max(_entryPoints.Length + 2, kSideRoom) : 0;
        _players = new List<Player>(room);
        _nearPlayers = new List<Player>(room);
        _farPlayers = new List<Player>(room);
        if (reusable) _definedEntryPoints = Array.ConvertAll(_entryPoints, e => new EntryPoint(e.PositionOffset, e.Facing) { Player = e.Player });
        foreach (var entry in _entryPoints)
        {
            entry.PositionOffset *= headingY;
            entry.Facing *= headingY;
        }
    }

    /// <summary>Empties the side and lays its places out again for a heading, as the constructor does.</summary>
    internal void Restart(Vector2 interlockOffset, float headingY)
    {
        if (_definedEntryPoints == null) throw new InvalidOperationException("Only a reusable breakdown side can start over.");
        _interlockOffset = interlockOffset;
        _headingY = headingY;
        _halfBackPlayer = null;
        _fixedPlayer = null;
        _players.Clear();
        _nearPlayers.Clear();
        _farPlayers.Clear();
        for (int i = 0; i < _entryPoints.Length; i++)
        {
            var defined = _definedEntryPoints[i];
            var entry = _entryPoints[i];
            entry.Player = defined.Player;
            entry.PositionOffset = defined.PositionOffset * headingY;
            entry.Facing = defined.Facing * headingY;
        }
    }

    public float HeadingY => _headingY;
    public Vector2 InterlockOffset => _interlockOffset;
    public IReadOnlyList<EntryPoint> EntryPoints => _entryPoints;
    public IReadOnlyList<Player> Players => _players;
    public IReadOnlyList<Player> NearPlayers => _nearPlayers;
    public IReadOnlyList<Player> FarPlayers => _farPlayers;
    public int NearPlayerCount => _nearPlayers.Count;
    public int FarPlayerCount => _farPlayers.Count;
    public Player? FirstNearPlayer => _nearPlayers.Count > 0 ? _nearPlayers[0] : null;
    public Player? AllocatedHalfBack => _halfBackPlayer;
    public Player? FixedPlayer => _fixedPlayer;

    private int HalfBackCount => _halfBackPlayer.IsAlive() ? 1 : 0;
    public bool IsFull => _players.Count == _entryPoints.Length + HalfBackCount;
    public bool IsFullyNear => _nearPlayers.Count == _entryPoints.Length + HalfBackCount;

    /// <summary>Pushing power: the weight power of the engaged players who are not holding the ball.</summary>
    public float TeamPower
    {
        get
        {
            float power = 0f;
            foreach (var player in _nearPlayers)
            {
                if (!player.IsAlive() || player.PlayerInPossession() || !player.PlayerStats.IsAlive()) continue;
                power += player.PlayerStats.CurrentWeightPower;
            }
            return power;
        }
    }

    /// <summary>The y offset of the occupied place farthest from the breakdown; 0 with none occupied.</summary>
    public float HindLegOffset
    {
        get
        {
            float hind = 0f;
            bool found = false;
            foreach (var entry in _entryPoints)
            {
                if (!entry.Player.IsAlive()) continue;
                if (!found || MathF.Abs(entry.PositionOffset.Y) > MathF.Abs(hind))
                {
                    hind = entry.PositionOffset.Y;
                    found = true;
                }
            }
            return hind;
        }
    }

    public bool IsAllocated(Player player) => _players.Contains(player);
    public bool IsNear(Player player) => _nearPlayers.Contains(player);
    public bool IsFar(Player player) => _farPlayers.Contains(player);

    public Player? GetAllocatedPlayer(int index) => (uint)index < (uint)_players.Count ? _players[index] : null;

    public EntryPoint? GetEntryPoint(int index) => (uint)index < (uint)_entryPoints.Length ? _entryPoints[index] : null;

    public EntryPoint? GetEntryPoint(Player player)
    {
        int index = GetEntryIndex(player);
        return index >= 0 ? _entryPoints[index] : null;
    }

    public int GetEntryIndex(Player player)
    {
        for (int i = 0; i < _entryPoints.Length; i++)
            if (ReferenceEquals(_entryPoints[i].Player, player)) return i;
        return -1;
    }

    public bool AllocateHalfBack(Player? player)
    {
        if (!player.IsAlive() || _halfBackPlayer.IsAlive()) return false;
        _halfBackPlayer = player;
        _players.Add(player);
        return true;
    }

    public bool AllocateFixedPlayer(Player? player)
    {
        if (!player.IsAlive() || _fixedPlayer.IsAlive()) return false;
        _fixedPlayer = player;
        _players.Add(player);
        return true;
    }

    /// <summary>No duplicate test: callers ask whether the player is already involved where it matters.</summary>
    public bool AllocatePlayer(Player? player)
    {
        if (!player.IsAlive()) return false;
        // A side that keeps a place for its fixed player leaves room for him until he arrives.
        int capacity = _reserveForFixedPlayer && !_fixedPlayer.IsAlive() ? _entryPoints.Length : _entryPoints.Length + 1;
        if (_players.Count >= capacity) return false;
        _players.Add(player);
        return true;
    }

    public void RemoveAllocated(Player player) => _players.Remove(player);

    public void AddNear(Player player)
    {
        if (!_nearPlayers.Contains(player)) _nearPlayers.Add(player);
    }

    /// <summary>The index of the place the player now holds, taking a free one if he may; -1 for none.</summary>
    public int AllocateEntryPoint(Player? player)
    {
        if (!player.IsAlive() || !_players.Contains(player)) return -1;
        if (_preserveEntryOrder)
        {
            int i = _players.IndexOf(player);
            return i < _entryPoints.Length ? TakeIfFree(i, player) : -1;
        }
        int start = 0;
        if (_reserveForFixedPlayer)
        {
            if (ReferenceEquals(player, _fixedPlayer)) return TakeIfFree(0, player);
            start = 1;
        }
        for (int i = start; i < _entryPoints.Length; i++)
        {
            var holder = _entryPoints[i].Player;
            if (ReferenceEquals(holder, player)) return i;
            if (!holder.IsAlive())
            {
                _entryPoints[i].Player = player;
                return i;
            }
        }
        return -1;
    }

    private int TakeIfFree(int index, Player player)
    {
        if (index >= _entryPoints.Length) return -1;
        var holder = _entryPoints[index].Player;
        if (ReferenceEquals(holder, player)) return index;
        if (holder.IsAlive()) return -1;
        _entryPoints[index].Player = player;
        return index;
    }

    public void CheckPlayerDistances(Vector2 breakdownPosition)
    {
        // Everyone is measured against the first place: the far ring is about the breakdown, not each place.
        Vector2 target = breakdownPosition + (_entryPoints.Length > 0 ? _entryPoints[0].PositionOffset : Vector2.Zero);
        foreach (var player in _players)
        {
            if (!player.IsAlive() || _farPlayers.Contains(player)) continue;
            if (Vector2.Distance(player.PitchPosition, target) >= _farDistance) continue;
            _farPlayers.Add(player);
            // Offered once, on arrival; later only EnsureEngagingPlayer tries again.
            if (!ReferenceEquals(player, _halfBackPlayer) && GetEntryIndex(player) < 0) AllocateEntryPoint(player);
        }

        foreach (var entry in _entryPoints)
        {
            var player = entry.Player;
            if (!player.IsAlive() || _nearPlayers.Contains(player)) continue;
            if (Vector2.Distance(player.PitchPosition, breakdownPosition + entry.PositionOffset) <= _nearDistance)
                _nearPlayers.Add(player);
        }

        var halfBack = _halfBackPlayer;
        if (halfBack.IsAlive() && !_nearPlayers.Contains(halfBack) &&
            Vector2.Distance(halfBack.PitchPosition, breakdownPosition + GetPositionOffset(halfBack)) <= _nearDistance)
            _nearPlayers.Add(halfBack);
    }

    public Vector2 GetPositionOffset(Player player)
    {
        if (ReferenceEquals(player, _halfBackPlayer)) return GetHalfBackOffset(player);
        int entry = GetEntryIndex(player);
        if (entry >= 0) return _entryPoints[entry].PositionOffset + _interlockOffset;
        int i = PreservedIndex(player);
        return i >= 0 ? _entryPoints[i].PositionOffset + _interlockOffset : _interlockOffset;
    }

    private Vector2 GetHalfBackOffset(Player halfBack)
    {
        Vector2? offset;
        if (halfBack.PlayerInPossession()) offset = _breakdown.PossessionHalfBackOffset;
        else if (halfBack.Team.IsAlive() && halfBack.Team.HasPossession) offset = _breakdown.PossessionTeamNonPossessionHalfBackOffset;
        else offset = _breakdown.NonPossessionTeamNonPossessionHalfBackOffset;
        if (offset.HasValue) return offset.Value * _headingY;
        return new Vector2(0f, HindLegOffset - _headingY * _breakdown.HalfBackHindLegOffset) + _interlockOffset;
    }

    public Vector2 GetFacing(Player player)
    {
        if (!ReferenceEquals(player, _halfBackPlayer))
        {
            int entry = GetEntryIndex(player);
            if (entry >= 0) return _entryPoints[entry].Facing;
            int i = PreservedIndex(player);
            if (i >= 0) return _entryPoints[i].Facing;
        }
        return new Vector2(0f, _headingY);
    }

    private int PreservedIndex(Player player)
    {
        if (!_preserveEntryOrder) return -1;
        int i = _players.IndexOf(player);
        return i >= 0 && i < _entryPoints.Length ? i : -1;
    }
}
