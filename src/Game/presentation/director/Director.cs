/*
 * Runs a match presentation from its reset to its end signal. DirectorReset binds the behaviour
 * tree's variables, resets the match, then enables the director, player, rules and team trees in
 * that order over several frames, and arms the recorder and the controls last. Ceremony methods
 * pass their orders through Teams() to whichever teams exist. StartReplay and EndReplay switch the
 * recorder manager between playing and recording, and the high-level state tells both of them
 * whether a replay is on. The end comes from OnTreeEnded or from a direct EndDirector call, and
 * _hasSignalledEnd blocks a repeat until the next reset.
 */
using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The per-match presentation director: carries the match through its presentation states, owns the two control
/// sets and the replay recorders, passes ceremony orders to both teams and signals once when the presentation ends.
/// </summary>
public class Director : Component, IDirectorReset
{
    /// <summary>
    /// Passed to the listeners of OnDirectorEnded. A tree that ends by itself gives MatchFinish
    /// through OnTreeEnded; a direct caller of EndDirector picks the value.
    /// </summary>
    public enum EndCondition
    {
        MatchFinish = 0,
        ManualExit = 1,
    }

    public sealed class DirectorEndedEvent : GameEvent<EndCondition>
    {
    }

    /// <summary>
    /// Pitch position given to an anthem controller that Start has to create; one already in the
    /// scene keeps its own place.
    /// </summary>
    public const float kNationalAnthemDefaultX = 21f;
    public const float kNationalAnthemDefaultZ = 0f;
    /// <summary>
    /// Counted in seconds. It is added to the span that is recorded and held back from the end of
    /// playback: with 7 s to record, 8 s are kept and the replay loops 1 s before the recording
    /// ends.
    /// </summary>
    public const int kReplayCelebrationOffset = 1;

    /// <summary>
    /// These names must equal the variable names in the director's tree asset. A missing "Match"
    /// stops the reset, while a missing "SkipPressed" leaves SkipCeremonies without effect.
    /// </summary>
    public const string kDirectorVariableName = "Director";
    public const string kMatchVariableName = "Match";
    public const string kPeriodVariableName = "Period";
    public const string kLoadedVariableName = "Loaded";
    public const string kSkipPressedVariableName = "SkipPressed";

    public DirectorData? DirectorData;
    public Match? Match;
    public Pitch? Pitch;
    public StadiumWeatherController? WeatherController;
    public GameControls? GameControlsNormal;
    public GameControls? GameControlsController;
    public RecorderManager? RecorderManager;
    public DirectorEndedEvent OnDirectorEnded { get; private set; } = new();
    public DirectorStateChangeEvent OnDirectorStateChanged { get; private set; } = new();
    public DirectorMessageEvent OnDirectorMessage { get; private set; } = new();

    /// <summary>
    /// Remembered here as well as in the control set, so that ChooseControlSet can hand the camera
    /// to a set that becomes active later.
    /// </summary>
    private Camera? _currentActiveCamera;
    private DirectorState _currentDirectorState = new();
    private BehaviourTree? _behaviourTree;
    /// <summary>
    /// Handles into the tree's variables, held from BindTree until ReleaseTree. They are null
    /// before the first reset, so users of them must check.
    /// </summary>
    private SharedMatch? _treeMatch;
    private SharedBool? _treeSkipPressed;
    private bool _treeEndSubscribed;
    /// <summary>
    /// Raised by EndDirector and lowered only at the end of DirectorReset. A reset that stops early
    /// in BindTree therefore does not arm the signal again.
    /// </summary>
    private bool _hasSignalledEnd;
    private Coroutine? _replayCoroutine;

    public TunnelController? TunnelController { get; private set; }
    public NationalAnthemController? AnthemController { get; private set; }

    /// <summary>The control set in use: one of the two sets, or none.</summary>
    public GameControls? GameControls { get; set; }

    /// <summary>
    /// Set by SignalLoaded and not lowered in this class. It is separate from the tree's "Loaded"
    /// variable, which DirectorReset sets itself.
    /// </summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// Holds the tree's skip pressed in every frame, so each ceremony is skipped: nobody watches the pre-match of a
    /// headless run, and the match must not wait for it.
    /// </summary>
    public bool SkipCeremonies { get; set; } = Application.IsHeadless;

    /// <summary>True in the frame in which a replay starts or loops back.</summary>
    public bool ReplayRestart { get; private set; }

    /// <summary>
    /// The setter has no check for an unchanged value: assigning the current state again still
    /// informs the listeners and still drops the recording. Listeners run before the recording is
    /// reset.
    /// </summary>
    public DirectorState.HighLevelState HighLevelState
    {
        get => _currentDirectorState.CurrentHighLevelState;
        set
        {
            _currentDirectorState.CurrentHighLevelState = value;
            OnDirectorStateChanged.Invoke(_currentDirectorState.CurrentHighLevelState);
            // A replay plays what was recorded since the last state assignment.
            if (value != DirectorState.HighLevelState.Replay && RecorderManager.IsAlive()) RecorderManager!.ResetRecording();
        }
    }

    /// <summary>
    /// One team with skip positions is enough, because SetPlayersAbsolutePositions then gives the
    /// order to both teams.
    /// </summary>
    public bool AnySkipMovementAvailable =>
        Match.IsAlive() && ((Match!.HomeTeam.IsAlive() && Match.HomeTeam!.CanSkipPositions)
                            || (Match.AwayTeam.IsAlive() && Match.AwayTeam!.CanSkipPositions));

    protected override void Awake()
    {
        _behaviourTree = GetComponent<BehaviourTree>();
        if (!RecorderManager.IsAlive()) RecorderManager = GetComponent<RecorderManager>();
    }

    protected override void Start()
    {
        // Control is withheld here and again at the end of DirectorReset, so neither start-up nor
        // a restart leaves the match in control by itself.
        if (Match.IsAlive()) Match!.IsInControl = false;
        // Controllers placed in the scene win. The fallbacks exist because the ceremony methods
        // skip orders whose controller is not alive, which would leave the players without a
        // destination.
        TunnelController = GameObject.FindObjectOfType<TunnelController>();
        if (!TunnelController.IsAlive())
        {
            TunnelController = new GameObject("TunnelController").AddComponent<TunnelController>();
            TunnelController.InitWithDefaultSettings();
        }
        AnthemController = GameObject.FindObjectOfType<NationalAnthemController>();
        if (!AnthemController.IsAlive())
        {
            var anthem = new GameObject("NationalAnthemController");
            anthem.Transform.Position = new Vector3(kNationalAnthemDefaultX, 0f, kNationalAnthemDefaultZ);
            AnthemController = anthem.AddComponent<NationalAnthemController>();
        }
    }

    protected override void Update()
    {
        // Runs every frame so that plugging in or pulling out a controller during play swaps the
        // set. With no change it returns at the reference comparison.
        ChooseControlSet();
        if (SkipCeremonies && _treeSkipPressed != null) _treeSkipPressed.Value = true;
    }

    protected override void OnDestroy()
    {
        // The tree lets go of the director and the match before the match object is destroyed, so
        // its variables do not keep pointing at dead objects.
        ReleaseTree();
        if (Match.IsAlive() && Match!.GameObject.IsAlive()) DestroyImmediate(Match.GameObject);
        Match = null;
    }

    public void SignalLoaded() => Loaded = true;

    public Camera? GetActiveCamera() => _currentActiveCamera;

    public void SetActiveCamera(Camera? camera)
    {
        _currentActiveCamera = camera;
        if (GameControls.IsAlive()) GameControls!.SetActiveCamera(camera);
    }

    public void FireDirectorMessage(DirectorBaseMessage message) => OnDirectorMessage.Invoke(message);

    // --- control sets ---

    /// <summary>Keeps active the set that fits the connected input device, carrying a pause over to it.</summary>
    public void ChooseControlSet()
    {
        // With no sets built there is nothing to choose between.
        if (!GameControlsNormal.IsAlive() && !GameControlsController.IsAlive()) return;
        var wanted = PhysicalControllerRemapper.ControllerConnected ? GameControlsController : GameControlsNormal;
        // This early return is what makes the method cheap enough for each frame. It also means a
        // set already in use is not resumed here, so DirectorReset calls Resume itself.
        if (ReferenceEquals(wanted, GameControls)) return;
        bool wasPaused = false;
        if (GameControls.IsAlive())
        {
            GameControls!.DisableAll();
            GameControls.GameObject.SetActive(false);
            wasPaused = GameControls.Paused;
        }
        GameControls = wanted;
        // Only one of the two sets may have been built. If the wanted one is missing, the old set
        // has already been shut down and no set is in use.
        if (!wanted.IsAlive()) return;
        wanted!.GameObject.SetActive(true);
        if (wasPaused) wanted.Pause();
        else wanted.Resume();
        if (_currentActiveCamera != null) wanted.SetActiveCamera(_currentActiveCamera);
    }

    // A match shown with controls is played by the user's hands; with none (headless) his side stays with its AI.
    private void ConnectUserInput()
    {
        // Any living set counts, whether or not it is the one in use. The flag is written to both
        // teams, and a team without a control object is skipped.
        bool connected = GameControlsNormal.IsAlive() || GameControlsController.IsAlive() || GameControls.IsAlive();
        foreach (var team in Teams())
        {
            if (TeamBehavior.TeamTask.ControlOf(team) is { } control) control.UserInputConnected = connected;
        }
    }

    // --- reset ---

    public IEnumerator DirectorReset()
    {
        GameObject.Name = "Director";
        // Binding comes first because the tree is enabled further down and must find its match,
        // period and director in place. On failure nothing has been enabled yet.
        if (!BindTree()) yield break;
        if (Match.IsAlive())
        {
            // The match's routine is stepped by hand so that its own waits are passed on to
            // whoever drives this one, and the trees below start only after it has finished.
            var matchReset = Match!.DirectorReset();
            while (matchReset.MoveNext()) yield return matchReset.Current;
        }
        ConnectUserInput();

        if (_behaviourTree.IsAlive()) _behaviourTree!.EnableBehaviour();
        IdleCollection.Collect();
        yield return null;

        foreach (var team in Teams())
        {
            foreach (var player in team.Players)
            {
                if (!player.IsAlive() || !player.LogicBehaviorTree.IsAlive()) continue;
                // Each roster player's tree is enabled once, then disabled again if he is not on
                // the active list, so after the loop only active players' trees run. The wait
                // after each player spreads the work: 46 living players with trees take 46 frames.
                player.LogicBehaviorTree!.EnableBehaviour();
                if (!team.ActivePlayerList.Contains(player)) player.LogicBehaviorTree.DisableBehaviour();
                IdleCollection.Collect();
                yield return null;
            }
        }

        if (Match.IsAlive() && Match!.RulesBehavior.IsAlive()) Match.RulesBehavior!.EnableBehaviour();
        IdleCollection.Collect();
        yield return null;

        foreach (var team in Teams())
        {
            TeamTree(team)?.EnableBehaviour();
            IdleCollection.Collect();
            yield return null;
        }

        if (RecorderManager.IsAlive())
        {
            var options = DirectorData?.GameplayOptions ?? new GameplayOptions();
            // Frames to keep are the frame rate times the recorded seconds plus the margin. At 60
            // frames a second and 7 s this is 60 * (7 + 1) = 480.
            RecorderManager!.BufferFrameCount = options.ExpectedFrameRate * (options.TimeToRecordForReplays + kReplayCelebrationOffset);
            RecorderManager.RecordMode = Mode.Record;
            RecorderManager.ResetRecording();
        }
        ChooseControlSet();
        // Needed even when the set has not changed, because EndDirector leaves it paused and
        // ChooseControlSet returns early for the same set.
        if (GameControls.IsAlive()) GameControls!.Resume();
        if (Match.IsAlive()) Match!.IsInControl = false;
        _hasSignalledEnd = false;
        _currentActiveCamera = null;
        // Comes last, so the tree is told it is loaded only after the trees, the recorder and the
        // controls are ready.
        if (_behaviourTree.IsAlive()) _behaviourTree!.SetVariableValue(kLoadedVariableName, true);
    }

    /// <summary>
    /// Home first, then away, leaving out a team that is missing. Without a living match the
    /// sequence is empty, so the loops over it do nothing and need no checks of their own.
    /// </summary>
    private IEnumerable<Team> Teams()
    {
        if (!Match.IsAlive()) yield break;
        if (Match!.HomeTeam.IsAlive()) yield return Match.HomeTeam!;
        if (Match.AwayTeam.IsAlive()) yield return Match.AwayTeam!;
    }

    private static BehaviourTree? TeamTree(Team team) =>
        team.TeamAI.IsAlive() ? team.TeamAI!.GetComponent<BehaviourTree>() : null;

    /// <summary>False when the tree lacks its "Match" variable: an asset error that stops the reset.</summary>
    private bool BindTree()
    {
        // A missing tree is accepted and returns true, so the rest of the reset still prepares the
        // match for outside control. Only a tree that exists but lacks its match variable returns
        // false.
        if (!_behaviourTree.IsAlive() || _behaviourTree!.Instance == null)
        {
            Log.Warning("Director: no director tree to run; the presentation is driven from outside.");
            return true;
        }
        _behaviourTree.SetVariableValue(kDirectorVariableName, this);
        _treeMatch = _behaviourTree.GetVariable<SharedMatch>(kMatchVariableName);
        if (_treeMatch == null)
        {
            Log.Error($"Director: the director tree declares no \"{kMatchVariableName}\" variable of the match kind; the director is not reset.");
            return false;
        }
        _treeMatch.Value = Match;
        _treeSkipPressed = _behaviourTree.GetVariable<SharedBool>(kSkipPressedVariableName);
        _behaviourTree.SetVariableValue(kPeriodVariableName, Match.MatchPeriod.FirstHalf);
        // The reset can run more than once on the same tree. Without this guard each run would add
        // another handler and one tree end would call OnTreeEnded several times.
        if (!_treeEndSubscribed)
        {
            _behaviourTree.Ended += OnTreeEnded;
            _treeEndSubscribed = true;
        }
        return true;
    }

    private void ReleaseTree()
    {
        // Safe to call before any binding: each handle and the subscription flag are tested, and
        // clearing them lets a later BindTree start afresh.
        if (!_behaviourTree.IsAlive()) return;
        if (_behaviourTree!.Instance != null) _behaviourTree.SetVariableValue(kDirectorVariableName, null);
        if (_treeMatch != null)
        {
            _treeMatch.Value = null;
            _treeMatch = null;
        }
        _treeSkipPressed = null;
        if (_treeEndSubscribed)
        {
            _behaviourTree.Ended -= OnTreeEnded;
            _treeEndSubscribed = false;
        }
    }

    /// <summary>
    /// Asked when the tree ends by itself: true when a screen takes the end over (the post-match rewards) and ends
    /// the presentation itself once the user is done.
    /// </summary>
    public Func<bool>? TakeOverTreeEnd { get; set; }

    private void OnTreeEnded(BehaviourTree tree, TreeStatus status)
    {
        // The takeover is not asked once the end has been signalled, so no screen opens after a
        // manual exit. If it answers true, nothing is signalled here and the screen must call
        // EndDirector later.
        if (!_hasSignalledEnd && TakeOverTreeEnd?.Invoke() == true) return;
        EndDirector(EndCondition.MatchFinish);
    }

    // --- end ---

    /// <summary>Signals the end once; only the reset routine arms it again.</summary>
    public void EndDirector(EndCondition endCondition)
    {
        if (_hasSignalledEnd) return;
        // Time scaling and controls are settled before the listeners run, so they find the game at
        // its base time scale with input off.
        TimescaleStack.ResetStack();
        if (GameControls.IsAlive())
        {
            GameControls!.DisableAll();
            GameControls.Pause();
        }
        OnDirectorEnded.Invoke(endCondition);
        _hasSignalledEnd = true;
    }

    // --- ceremonies ---

    public void ClearPlayersReachedDestination()
    {
        foreach (var team in Teams()) team.ClearPlayersReachedDestination();
    }

    public bool AllPlayersReachedDestination(DirectorPlayerDestination destinationToCheck)
    {
        // A missing match or team counts as not arrived. Code that waits for true therefore needs
        // both teams, unlike the order methods, which serve a single team.
        if (!Match.IsAlive() || !Match!.HomeTeam.IsAlive() || !Match.AwayTeam.IsAlive()) return false;
        return Match.HomeTeam!.AllPlayersReachedDesitination(destinationToCheck)
               && Match.AwayTeam!.AllPlayersReachedDesitination(destinationToCheck);
    }

    // At most one team performs the haka, the home team first.
    private bool HakaFlag(Team team)
    {
        // If both teams are marked, home gets true and away false; if only the away team is
        // marked, home gets false and away true. If neither is, both get false but still receive
        // the haka order.
        bool home = Match.IsAlive() && Match!.HomeTeam.IsAlive() && Match.HomeTeam!.TeamData is { PerformsHaka: true };
        if (Match.IsAlive() && ReferenceEquals(team, Match!.HomeTeam)) return home;
        return !home && team.TeamData is { PerformsHaka: true };
    }

    public bool SetPlayersDestination(DirectorPlayerDestination destinationToSet)
    {
        // Clearing comes before the check for NoDestination, so that value cancels earlier
        // arrivals although the method returns false. Otherwise players who reached the last
        // destination would count as having reached the new one.
        ClearPlayersReachedDestination();
        if (destinationToSet == DirectorPlayerDestination.NoDestination) return false;
        foreach (var team in Teams())
        {
            switch (destinationToSet)
            {
                case DirectorPlayerDestination.PreKickOffWarmup:
                case DirectorPlayerDestination.PreAnthemWarmup:
                    if (TunnelController.IsAlive())
                        team.SetTeamFromTunnelToWarmup(destinationToSet, TunnelController!, AnthemController,
                            destinationToSet == DirectorPlayerDestination.PreAnthemWarmup);
                    break;
                case DirectorPlayerDestination.AnthemLineup:
                    if (AnthemController.IsAlive()) team.SetTeamToWalkToAnthem(destinationToSet, AnthemController!);
                    break;
                case DirectorPlayerDestination.ReturnToTunnel:
                    if (TunnelController.IsAlive()) team.SetTeamToJogOffPitch(destinationToSet, TunnelController!);
                    break;
                case DirectorPlayerDestination.Haka:
                    team.SetTeamToHaka(destinationToSet, HakaFlag(team));
                    break;
            }
        }
        // True means a real destination was asked for, not that anyone moved: it is also returned
        // with no teams, or when the needed controller is missing.
        return true;
    }

    /// <summary>
    /// Prepares the places to jump to for the same destinations as SetPlayersDestination, but
    /// leaves the arrival marks alone. SetPlayersAbsolutePositions carries out the jump.
    /// </summary>
    public bool SetPlayerSkipPositions(DirectorPlayerDestination destinationToSet)
    {
        if (destinationToSet == DirectorPlayerDestination.NoDestination) return false;
        foreach (var team in Teams())
        {
            switch (destinationToSet)
            {
                case DirectorPlayerDestination.PreKickOffWarmup:
                case DirectorPlayerDestination.PreAnthemWarmup:
                    team.SetSkipPositionsToWarmup(TunnelController, AnthemController, destinationToSet == DirectorPlayerDestination.PreAnthemWarmup);
                    break;
                case DirectorPlayerDestination.AnthemLineup:
                    if (AnthemController.IsAlive()) team.SetSkipPositionsToAnthem(AnthemController!);
                    break;
                case DirectorPlayerDestination.ReturnToTunnel:
                    if (TunnelController.IsAlive()) team.SetSkipPositionsToTunnel(TunnelController!);
                    break;
                case DirectorPlayerDestination.Haka:
                    team.SetSkipPositionsToHaka(HakaFlag(team));
                    break;
            }
        }
        return true;
    }

    public bool SetPlayersAbsolutePositions(DirectorPlayerAbsolutePosition positionToSet)
    {
        // Only the tunnel line-up has a place of its own. Any other value uses the prepared skip
        // positions and fails when neither team has any.
        if (positionToSet == DirectorPlayerAbsolutePosition.LineupInTunnel)
        {
            if (!TunnelController.IsAlive()) return false;
            foreach (var team in Teams()) team.SetTeamToTunnelLineup(TunnelController!);
            return true;
        }
        if (!AnySkipMovementAvailable) return false;
        foreach (var team in Teams()) team.SetTeamToSkipPositions(true, true);
        return true;
    }

    public void SetTeamsToPerformHaka()
    {
        foreach (var team in Teams()) team.SetTeamToPerformHaka(HakaFlag(team));
    }

    public void ResetAllPlayers(bool andClearAllEvents)
    {
        foreach (var team in Teams()) team.ResetAllPlayers(andClearAllEvents);
        // Players may jump to new places here, so the recording starts afresh and a later replay
        // does not run across the reset.
        if (RecorderManager.IsAlive()) RecorderManager!.ResetRecording();
    }

    public void ControlTunnelGate(bool openGate)
    {
        if (!TunnelController.IsAlive()) return;
        if (openGate) TunnelController!.OpenGate();
        else TunnelController!.CloseGate();
    }

    // --- replays ---

    private float ReplaySpan => (DirectorData?.GameplayOptions.TimeToRecordForReplays ?? 7) + kReplayCelebrationOffset;

    /// <summary>How far into the recording a replay starts: the last replay span of it, or all of a shorter one.</summary>
    public float ReplayStartOffset
    {
        get
        {
            float duration = RecorderManager.IsAlive() ? RecorderManager!.Duration : 0f;
            // With 12 s recorded and a span of 8 s the replay starts at 4 s; with 5 s recorded it
            // starts at 0.
            return duration > ReplaySpan ? duration - ReplaySpan : 0f;
        }
    }

    public void StartReplay()
    {
        if (!RecorderManager.IsAlive()) return;
        bool replaying = HighLevelState == DirectorState.HighLevelState.Replay;
        // Without more than the celebration margin recorded, the loop point lies before the start and the replay
        // would restart every frame.
        if (!replaying && !(RecorderManager!.Duration > kReplayCelebrationOffset))
        {
            Log.Warning($"Director: a replay needs more than {kReplayCelebrationOffset} s recorded; none is shown.");
            return;
        }
        RecorderManager!.RecordMode = Mode.Play;
        // A call during a running replay only sets play mode again. A second loop would advance
        // the playback time twice each frame.
        if (!replaying) _replayCoroutine = StartCoroutine(ReplayLoop());
    }

    private IEnumerator ReplayLoop()
    {
        // The trees are stopped before the state changes, so listeners to the change already find
        // the players held.
        SetPlayerTreesRunning(false);
        HighLevelState = DirectorState.HighLevelState.Replay;
        float length = RecorderManager!.Duration;
        RecorderManager.PlaybackTime = ReplayStartOffset;
        ReplayRestart = true;
        yield return null;
        while (true)
        {
            ReplayRestart = false;
            float t = RecorderManager.PlaybackTime + Time.DeltaTime;
            // With 12 s recorded and a start at 4 s, playback runs to 11 s and jumps back, showing
            // 7 s. The loop has no exit of its own; EndReplay stops it.
            if (t > length - kReplayCelebrationOffset)
            {
                t = ReplayStartOffset;
                ReplayRestart = true;
            }
            RecorderManager.PlaybackTime = t;
            yield return null;
        }
    }

    public void EndReplay()
    {
        if (_replayCoroutine != null)
        {
            StopCoroutine(_replayCoroutine);
            _replayCoroutine = null;
        }
        ReplayRestart = false;
        StartCoroutine(EndReplayRoutine());
    }

    private IEnumerator EndReplayRoutine()
    {
        if (HighLevelState != DirectorState.HighLevelState.Replay || !RecorderManager.IsAlive()) yield break;
        // Playback is moved to the end of the recording and given two frames there, so that
        // players and ball stand where play broke off before recording resumes.
        RecorderManager!.PlaybackTime = RecorderManager.Duration;
        yield return null;
        yield return null;
        RecorderManager.RecordMode = Mode.Record;
        // Record mode is already on when the setter runs. For any state but Replay it also drops
        // the old recording, so the next replay holds only play from here on.
        HighLevelState = _currentDirectorState.PreviousHighLevelState;
        SetPlayerTreesRunning(true);
    }

    // Both teams hold still during a replay; the away team would otherwise play on under it.
    private void SetPlayerTreesRunning(bool running)
    {
        foreach (var team in Teams())
        {
            foreach (var player in team.ActivePlayerList)
            {
                if (!player.IsAlive() || !player.LogicBehaviorTree.IsAlive()) continue;
                if (running) player.LogicBehaviorTree!.EnableBehaviour();
                else player.LogicBehaviorTree!.DisableBehaviour(pause: true);
            }
        }
    }
}
