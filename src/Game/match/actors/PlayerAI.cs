using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// The player's control mode and the three event slots of his logic tree, through which the rest of the
/// match tells him what to do. A slot holds one event or none: firing replaces, there is no queue.
/// </summary>
public class PlayerAI : Component, IDirectorReset
{
    public enum ControlMode
    {
        UserControl = 0,
        AIControl = 1,
        Autonomous = 2,
    }

    public const string kTeamVariableName = "Team";
    public const string kPossessionVariableName = "Possession";
    public const string kUserControlledVariableName = "UserControlled";
    public const string kAIControlledVariableName = "AIControlled";
    public const string kAIScoreTryVariableName = "AIScoreTry";
    public const string kPlayerEventVariableName = "PlayerEvent";
    public const string kPlayerSubEventVariableName = "PlayerSubEvent";
    public const string kNextPlayerEventVariableName = "NextPlayerEvent";
    public const string kAutoAllowActionsVariableName = "AutoAllowActions";

    public Player? Player;
    public BehaviourTree? LogicBehaviorTree;
    public bool InFormation = true;
    public Vector2 FormationPosition;
    public TeamFormationController.Slot? FormationSlot;
    public ControlMode PlayerControlMode = ControlMode.Autonomous;

    private PlayerAnimatorManager? _animatorManager;
    private SharedTeam? _team;
    private SharedBool? _possession;
    private SharedBool? _userControlled;
    private SharedBool? _aiControlled;
    private SharedBool? _aiScoreTry;
    private SharedBaseEvent? _playerEvent;
    private SharedBaseEvent? _playerSubEvent;
    private SharedBaseEvent? _nextPlayerEvent;
    private SharedBool? _autoAllowActions;

    public bool IsDowned;

    private PlayerPossession? _listeningPossession;
    private bool _bound;

    public PlayerAnimatorManager? AnimatorManager => _animatorManager;

    public bool IsUserControl => PlayerControlMode == ControlMode.UserControl;

    public bool IsAIControl => PlayerControlMode == ControlMode.AIControl;

    /// <summary>No animation action runs and the tree is not busy with an event.</summary>
    public bool CanAct => _animatorManager.IsAlive() && _animatorManager.AnimationActionIndex == 0 && !_animatorManager.ProcessingEvent;

    public bool CanInteract => CanAct && !IsDowned && GameObject.ActiveInHierarchy;

    /// <summary>The tree's own flag; a tree without it allows actions.</summary>
    public bool AutoAllowActions
    {
        get => _autoAllowActions?.Value ?? true;
        set
        {
            if (_autoAllowActions != null) _autoAllowActions.Value = value;
        }
    }

    protected override void Awake()
    {
        if (!Player.IsAlive()) Player = GetComponent<Player>();
        _animatorManager = GetComponent<PlayerAnimatorManager>();
        if (!LogicBehaviorTree.IsAlive()) LogicBehaviorTree = GetComponent<BehaviourTree>();
        // Possession changes reach the tree at once, not only on the next frame.
        _listeningPossession = GetComponent<PlayerPossession>();
        if (_listeningPossession != null)
        {
            _listeningPossession.OnBallPossessed.AddListenerIfNotPresent(OnBallPossess);
            _listeningPossession.OnBallDepossessed.AddListenerIfNotPresent(OnBallDepossess);
        }
    }

    protected override void OnEnable() => SetupLogicBehaviorTreeVariables();

    protected override void Update()
    {
        if (_team != null) _team.Value = Player.IsAlive() ? Player.Team : null;
        if (_possession != null) _possession.Value = Player.IsAlive() && Player.PlayerInPossession();
        if (_userControlled != null) _userControlled.Value = IsUserControl;
        if (_aiControlled != null) _aiControlled.Value = IsAIControl;
    }

    protected override void OnDestroy()
    {
        ResetLogicBehaviorTreeVariables();
        if (_listeningPossession != null)
        {
            _listeningPossession.OnBallPossessed.RemoveListener(OnBallPossess);
            _listeningPossession.OnBallDepossessed.RemoveListener(OnBallDepossess);
            _listeningPossession = null;
        }
    }

    public void Reset()
    {
        IsDowned = false;
        PlayerControlMode = ControlMode.Autonomous;
        if (_aiScoreTry != null) _aiScoreTry.Value = false;
    }

    // --- event slots ---

    public void FireEvent(BaseEvent? playerEvent)
    {
        EnsureBound();
        if (_playerEvent != null) _playerEvent.Value = playerEvent;
    }

    public void FireSubEvent(BaseEvent? playerEvent)
    {
        EnsureBound();
        if (_playerSubEvent != null) _playerSubEvent.Value = playerEvent;
    }

    /// <summary>The tree takes the next event up when it sees fit; a tree without the slot ignores it.</summary>
    public void FireNextEvent(BaseEvent? playerEvent)
    {
        EnsureBound();
        if (_nextPlayerEvent != null) _nextPlayerEvent.Value = playerEvent;
    }

    // --- owned copies ---

    // Copies handed to this player are his own and are reused once none of his slots holds them: tasks read the
    // slots, or copy out what they need, so an event no slot holds is never looked at again.
    private const int kOwnedEventCapacity = 8;
    private readonly List<BaseEvent> _ownedEvents = new(kOwnedEventCapacity);
    private static readonly BaseEvent s_emptyEvent = new();
    private static readonly Func<BaseEvent> s_newEvent = static () => new BaseEvent();
    private static readonly Func<TackleGetUpEvent> s_newGetUp = static () => new TackleGetUpEvent();
    private static readonly Func<TackledEvent> s_newTackled = static () => new TackledEvent();
    private static readonly Func<TackleEvent> s_newTackle = static () => new TackleEvent();
    private static readonly Func<CatchPassEvent> s_newCatchPass = static () => new CatchPassEvent();
    private static readonly Func<KickEvent> s_newKick = static () => new KickEvent();
    private static readonly Func<DodgeToDirectionEvent> s_newDodge = static () => new DodgeToDirectionEvent();
    private static readonly Func<PassToDirectionEvent> s_newPassToDirection = static () => new PassToDirectionEvent();

    // Made with the tree's binding, not in play: one for each slot and one being filled; get-ups go to the main slot only.
    private void FillOwnedEvents()
    {
        _ownedEvents.Clear();
        for (int i = 0; i < 4; i++) _ownedEvents.Add(new BaseEvent());
        for (int i = 0; i < 2; i++) _ownedEvents.Add(new TackleGetUpEvent());
        for (int i = 0; i < 2; i++) _ownedEvents.Add(new TackledEvent());
        for (int i = 0; i < 2; i++) _ownedEvents.Add(new TackleEvent());
        for (int i = 0; i < 3; i++) _ownedEvents.Add(new CatchPassEvent());
        for (int i = 0; i < 2; i++) _ownedEvents.Add(new KickEvent());
        for (int i = 0; i < 2; i++) _ownedEvents.Add(new DodgeToDirectionEvent());
        for (int i = 0; i < 2; i++) _ownedEvents.Add(new PassToDirectionEvent());
    }

    /// <summary>A plain event of his own with nothing set, as a copy of a new event would be.</summary>
    public BaseEvent EmptyEventCopy() => CopyOf(s_emptyEvent);

    /// <summary>The template copied as its Clone copies it, for this player's slots only; a plain event is one of his own.</summary>
    public BaseEvent CopyOf(BaseEvent template)
    {
        var type = template.GetType();
        if (type == typeof(BaseEvent))
        {
            var copy = Owned(s_newEvent);
            template.CloneMembers(copy);
            return copy;
        }
        if (type == typeof(TackleEvent))
        {
            var copy = Owned(s_newTackle);
            ((TackleEvent)template).CloneMembers(copy);
            return copy;
        }
        if (type == typeof(CatchPassEvent))
        {
            var copy = Owned(s_newCatchPass);
            ((CatchPassEvent)template).CloneMembers(copy);
            return copy;
        }
        if (type == typeof(KickEvent))
        {
            var copy = Owned(s_newKick);
            ((KickEvent)template).CloneMembers(copy);
            return copy;
        }
        if (type == typeof(DodgeToDirectionEvent))
        {
            var copy = Owned(s_newDodge);
            ((DodgeToDirectionEvent)template).CloneMembers(copy);
            return copy;
        }
        if (type == typeof(PassToDirectionEvent))
        {
            var copy = Owned(s_newPassToDirection);
            ((PassToDirectionEvent)template).CloneMembers(copy);
            return copy;
        }
        return template.Clone();
    }

    /// <summary>Whether the variable is one of the three slots this player's tree is bound through.</summary>
    public bool IsSlot(SharedBaseEvent? variable) =>
        variable != null && (ReferenceEquals(variable, _playerEvent) || ReferenceEquals(variable, _playerSubEvent) || ReferenceEquals(variable, _nextPlayerEvent));

    /// <summary>A get-up event for this player's slots with only its name, its speed and the reference player set.</summary>
    public TackleGetUpEvent GetUpEvent(string? name, bool fast, Player? referencePlayer = null)
    {
        var getUp = Owned(s_newGetUp);
        s_emptyEvent.CloneMembers(getUp);
        getUp.EventName = name;
        getUp.Fast = fast;
        getUp.ReferencePlayer = referencePlayer;
        return getUp;
    }

    /// <summary>A tackled event for this player's slots with only its name, the tackler and whether he came second set.</summary>
    public TackledEvent TackledEvent(string? name, Player? tackler, bool fromSecondTackler)
    {
        var tackled = Owned(s_newTackled);
        s_emptyEvent.CloneMembers(tackled);
        tackled.EventName = name;
        tackled.ReferencePlayer = tackler;
        tackled.FromSecondTackler = fromSecondTackler;
        return tackled;
    }

    private T Owned<T>(Func<T> make) where T : BaseEvent
    {
        foreach (var owned in _ownedEvents)
        {
            if (owned.GetType() == typeof(T) && !InSlot(owned)) return (T)owned;
        }
        var made = make();
        _ownedEvents.Add(made);
        return made;
    }

    private bool InSlot(BaseEvent e) =>
        ReferenceEquals(_playerEvent?.Value, e) || ReferenceEquals(_playerSubEvent?.Value, e) || ReferenceEquals(_nextPlayerEvent?.Value, e);

    public string? GetCurrentEvent() => _playerEvent?.Value?.EventName;

    public string? GetCurrentSubEvent() => _playerSubEvent?.Value?.EventName;

    public BaseEvent? GetCurrentEventData() => _playerEvent?.Value;

    public BaseEvent? GetCurrentSubEventData() => _playerSubEvent?.Value;

    public bool IsEventActive(string? name) => Holds(_playerEvent, name);

    public bool IsNextEventPrepared(string? name) => Holds(_nextPlayerEvent, name);

    public void ClearEvent(string? name) => ClearIfHolds(_playerEvent, name);

    public void ClearSubEvent(string? name) => ClearIfHolds(_playerSubEvent, name);

    public void ClearNextEvent(string? name) => ClearIfHolds(_nextPlayerEvent, name);

    /// <summary>Empties the main slot only; the sub-event and the next event stay.</summary>
    public void ClearAllEvents()
    {
        if (_playerEvent != null) _playerEvent.Value = null;
    }

    // An event without a name never matches, not even a none name.
    private static bool Holds(SharedBaseEvent? slot, string? name)
    {
        string? held = slot?.Value?.EventName;
        return held != null && string.Equals(held, name, StringComparison.InvariantCulture);
    }

    private static void ClearIfHolds(SharedBaseEvent? slot, string? name)
    {
        if (Holds(slot, name)) slot!.Value = null;
    }

    // --- possession listeners ---

    public void OnBallPossess(Ball? ball)
    {
        if (_possession != null) _possession.Value = true;
    }

    public void OnBallDepossess(Ball? ball)
    {
        if (_possession != null) _possession.Value = false;
    }

    // --- logic tree ---

    public IEnumerator DirectorReset()
    {
        if (GameObject.ActiveInHierarchy) SetupLogicBehaviorTreeVariables();
        yield break;
    }

    // A replacement is told to come on before his object was ever enabled; the event must still reach his tree.
    private void EnsureBound()
    {
        if (!_bound && !IsDestroyed) SetupLogicBehaviorTreeVariables();
    }

    public void SetupLogicBehaviorTreeVariables()
    {
        if (!LogicBehaviorTree.IsAlive()) return;
        var tree = LogicBehaviorTree;
        _bound = true;
        // Slots of another binding may still hold the owned copies: start a new set.
        FillOwnedEvents();
        _team = tree.GetVariable<SharedTeam>(kTeamVariableName);
        _possession = tree.GetVariable<SharedBool>(kPossessionVariableName);
        _userControlled = tree.GetVariable<SharedBool>(kUserControlledVariableName);
        _aiControlled = tree.GetVariable<SharedBool>(kAIControlledVariableName);
        _aiScoreTry = tree.GetVariable<SharedBool>(kAIScoreTryVariableName);
        _playerEvent = tree.GetVariable<SharedBaseEvent>(kPlayerEventVariableName);
        _playerSubEvent = tree.GetVariable<SharedBaseEvent>(kPlayerSubEventVariableName);
        _nextPlayerEvent = tree.GetVariable<SharedBaseEvent>(kNextPlayerEventVariableName);
        _autoAllowActions = tree.GetVariable<SharedBool>(kAutoAllowActionsVariableName);
    }

    /// <summary>Leaves every bound variable at its neutral value and lets go of it.</summary>
    public void ResetLogicBehaviorTreeVariables()
    {
        if (_team != null) _team.Value = null;
        foreach (var flag in new[] { _possession, _userControlled, _aiControlled, _aiScoreTry })
        {
            if (flag != null) flag.Value = false;
        }
        foreach (var slot in new[] { _playerEvent, _playerSubEvent, _nextPlayerEvent })
        {
            if (slot != null) slot.Value = null;
        }
        if (_autoAllowActions != null) _autoAllowActions.Value = true;
        _bound = false;
        _team = null;
        _possession = _userControlled = _aiControlled = _aiScoreTry = _autoAllowActions = null;
        _playerEvent = _playerSubEvent = _nextPlayerEvent = null;
    }
}
