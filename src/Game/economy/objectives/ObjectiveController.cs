using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The front end's maker of objectives from the authored pools of <see cref="kSettingsFile"/>: the long-term list once,
/// the daily and meta lists each game day, the day starting at the time of the user's first daily list. Hears squad
/// changes for the team objectives.
/// </summary>
public sealed class ObjectiveController : Component
{
    public const string kSettingsFile = "economy/objectives.json";
    private const float kRefreshSeconds = 0.5f;

    /// <summary>One stage of the random daily pools: used once its event has fired (the last such stage wins).</summary>
    public sealed class DailyObjectiveSettings
    {
        /// <summary>The stage applies once this name is in the event log; empty = always.</summary>
        public string AfterProgressEvent { get; set; } = "";
        /// <summary>Added to the event log when the stage is used.</summary>
        public string SetProgressEvent { get; set; } = "";
        public ObjectiveDefinition[] Pool1 { get; set; } = [];
        public ObjectiveDefinition[] Pool2 { get; set; } = [];
        public ObjectiveDefinition[] Pool3 { get; set; } = [];
    }

    private sealed class SettingsRecord
    {
        public ObjectiveDefinition[] DailyPool { get; set; } = [];
        public ObjectiveDefinition[] MetaPool { get; set; } = [];
        public ObjectiveDefinition[] LongTermPool { get; set; } = [];
        public DailyObjectiveSettings[] RandomDaily { get; set; } = [];
        public bool UseDebugDayLength { get; set; }
        public int DebugDayMinutes { get; set; } = 10;
        public bool AssignAllDailyGoals { get; set; }
    }

    public MenuNavigation? MenuNavigation;
    public TournamentRunner? TournamentRunner;
    public IPackOpening? PackOpeningScript;
    public ICurrencyReceivedPopup? CurrencyReceivedPopup;
    public ObjectiveDefinition[] DailyPool = [];
    public ObjectiveDefinition[] MetaPool = [];
    public ObjectiveDefinition[] LongTermPool = [];
    public DailyObjectiveSettings[] RandomDaily = [];
    /// <summary>Debug: a game day lasts <see cref="DebugDayMinutes"/>.</summary>
    public bool UseDebugDayLength;
    public int DebugDayMinutes = 10;
    /// <summary>Debug: the daily list gets every daily definition.</summary>
    public bool AssignAllDailyGoals;
    /// <summary>The look and go target of each objective kind, indexed by the kind's value.</summary>
    public List<ObjectiveTypeStyle> ObjectiveTypeStyle = [];
    /// <summary>The kinds' icons, indexed by their style's icon value.</summary>
    public List<Sprite?> ObjectiveIcons = [];
    /// <summary>The pack rewards' pictures, indexed by the pack type's value.</summary>
    public List<Sprite?> PackRewardSprites = [];

    /// <summary>Raised after each daily generation, and once when an expired daily list's timer reaches zero.</summary>
    public event Action? OnDailyObjectivesTimerRefresh;

    private ObjectiveManager? _objectives;
    private bool _registered;
    private bool _dailyTimerHitZero;
    private bool _initialGenerateObjectivesCompleted;
    private Coroutine? _refresh;

    public bool InitialGenerateObjectivesCompleted => _initialGenerateObjectivesCompleted;

    /// <summary>The front end's controller on the navigator's object, with the shipped pools.</summary>
    public static ObjectiveController AddTo(GameObject holder, MenuNavigation navigation, TournamentRunner? runner)
    {
        var controller = holder.AddComponent<ObjectiveController>();
        controller.MenuNavigation = navigation;
        controller.TournamentRunner = runner;
        controller.PackOpeningScript = navigation.GenericErrorPopup?.PackOpening;
        controller.CurrencyReceivedPopup = navigation.GenericErrorPopup?.CurrencyReceivedPopup;
        controller.LoadSettings(Resources.LoadText);
        return controller;
    }

    /// <summary>
    /// Takes the pools and switches of the settings file; a file with a fault is logged naming the entry, and nothing
    /// is taken.
    /// </summary>
    public bool LoadSettings(Func<string, string?> readText)
    {
        var errors = new List<string>();
        var json = new AssetJson(errors);
        var record = json.Read<SettingsRecord>(readText, kSettingsFile);
        if (record == null) return false;
        var pools = new List<(string Name, ObjectiveDefinition[] Pool)> { ("DailyPool", record.DailyPool), ("MetaPool", record.MetaPool), ("LongTermPool", record.LongTermPool) };
        for (int i = 0; i < record.RandomDaily.Length; i++)
        {
            var stage = record.RandomDaily[i];
            pools.Add(($"RandomDaily[{i}].Pool1", stage.Pool1));
            pools.Add(($"RandomDaily[{i}].Pool2", stage.Pool2));
            pools.Add(($"RandomDaily[{i}].Pool3", stage.Pool3));
        }
        foreach (var (name, pool) in pools)
        {
            foreach (var definition in pool)
            {
                if (Fault(definition) is { } fault) json.Error(kSettingsFile, $"{name}: {definition.Id}: {fault}");
            }
        }
        var ids = record.LongTermPool.GroupBy(d => d.Id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (ids.Count > 0) json.Error(kSettingsFile, "LongTermPool: ids used twice: " + string.Join(", ", ids));
        if (errors.Count > 0) return false;
        DailyPool = record.DailyPool;
        MetaPool = record.MetaPool;
        LongTermPool = record.LongTermPool;
        RandomDaily = record.RandomDaily;
        UseDebugDayLength = record.UseDebugDayLength;
        DebugDayMinutes = record.DebugDayMinutes;
        AssignAllDailyGoals = record.AssignAllDailyGoals;
        return true;
    }

    /// <summary>The kind's style; none (logged once) when the authored list lacks it.</summary>
    public ObjectiveTypeStyle? GetStyle(Objective.ObjectiveType type)
    {
        int index = (int)type;
        if (index >= 0 && index < ObjectiveTypeStyle.Count) return ObjectiveTypeStyle[index];
        if (_missingStyles.Add(type)) Log.Error($"ObjectiveController: no style for the objective kind {type}.");
        return null;
    }

    private readonly HashSet<Objective.ObjectiveType> _missingStyles = [];

    private static string? Fault(ObjectiveDefinition definition)
    {
        if (string.IsNullOrEmpty(definition.GroupId)) return "needs a GroupId";
        if (definition.Target < 1) return "Target must be at least 1";
        if (definition.TargetType is Objective.ObjectiveType.UpgradeArena or Objective.ObjectiveType.UpgradeSeating or Objective.ObjectiveType.UpgradeClubShop
            && string.IsNullOrEmpty(definition.VirtualItemId))
            return "an arena objective needs a VirtualItemId";
        if (definition.Reward is not { } reward) return "needs a Reward";
        if (reward.RewardType == ObjectiveDefinition.RewardType.CurrencyAmount && reward.Amount <= 0) return "a currency reward needs an Amount above 0";
        return null;
    }

    protected override void OnEnable() => _refresh = StartCoroutine(StoreScreens.Repeat(Refresh, kRefreshSeconds));

    protected override void OnDisable()
    {
        StopCoroutine(_refresh);
        _refresh = null;
    }

    protected override void Start()
    {
        _objectives = ObjectiveManager.Instance;
        RegisterFrontEndListeners();
        StartCoroutine(InitialGenerate());
    }

    protected override void OnDestroy() => UnregisterFrontEndListeners();

    private IEnumerator InitialGenerate()
    {
        // Waits until the record was looked for in this run (a loaded franchise, or saving allowed for a new one).
        while (_objectives is not { LoadAttempted: true })
        {
            yield return null;
            _objectives ??= ObjectiveManager.Instance;
        }
        GenerateObjectives();
        _initialGenerateObjectivesCompleted = true;
    }

    public void Refresh()
    {
        if (!_initialGenerateObjectivesCompleted || _objectives == null) return;
        if (ShouldGenerateDailyObjectives())
        {
            GenerateLongTerm();
            GenerateDaily();
            _dailyTimerHitZero = false;
        }
        else if (_objectives.GetDailyTimeRemaining() == TimeSpan.Zero && _objectives.Data.Daily.Expired && !_dailyTimerHitZero)
        {
            _dailyTimerHitZero = true;
            OnDailyObjectivesTimerRefresh?.Invoke();
        }
    }

    public void RegisterFrontEndListeners()
    {
        if (_registered || MenuNavigation == null) return;
        MenuNavigation.OnSquadChanged += OnSquadChanged;
        _registered = true;
    }

    public void UnregisterFrontEndListeners()
    {
        if (!_registered || MenuNavigation == null) return;
        MenuNavigation.OnSquadChanged -= OnSquadChanged;
        _registered = false;
    }

    // Only the franchise's squad counts: tournament squads move nothing.
    private void OnSquadChanged()
    {
        if (Deck.GetActiveDeck() is Franchise franchise) _objectives?.OnTeamChanged(franchise);
    }

    public void GenerateObjectives()
    {
        GenerateLongTerm();
        GenerateDaily();
        _objectives?.CheckForMissedEvents();
    }

    /// <summary>
    /// A new list is due when none was made, the list is empty, or it expired and nothing in the daily or meta list
    /// waits to be collected.
    /// </summary>
    public bool ShouldGenerateDailyObjectives()
    {
        if (_objectives == null) return false;
        var data = _objectives.Data;
        return data.Daily.ExpiryTime == 0 || data.Daily.Count == 0
            || (data.Daily.Expired && !data.Daily.HasItemsToCollect() && !data.Meta.HasItemsToCollect());
    }

    private void GenerateLongTerm()
    {
        if (_objectives == null) return;
        var longTerm = _objectives.Data.LongTerm;
        if (longTerm.Count == 0)
        {
            foreach (var definition in LongTermPool)
            {
                // Titles already won, items already built and squads already good enough count at once.
                var objective = new Objective(definition);
                objective.PreTest();
                longTerm.Add(objective);
            }
            if (longTerm.Count > 0)
            {
                longTerm.HasNewItems = true;
                _objectives.Save(null);
            }
        }
        _objectives.SetManagerOnAll();
    }

    private void GenerateDaily()
    {
        if (_objectives == null || !ShouldGenerateDailyObjectives()) return;
        var data = _objectives.Data;
        var now = ObjectiveManager.UtcNow();
        if (data.Daily.Count == 0) data.DayStartTimeMinutes = (int)now.TimeOfDay.TotalMinutes;
        data.Daily.Clear();
        data.Meta.Clear();
        if (AssignAllDailyGoals)
        {
            foreach (var definition in DailyPool) data.Daily.Add(new Objective(definition));
            foreach (var stage in RandomDaily)
            {
                foreach (var definition in stage.Pool1.Concat(stage.Pool2).Concat(stage.Pool3)) data.Daily.Add(new Objective(definition));
            }
        }
        else
        {
            foreach (var definition in DailyPool) data.Daily.Add(new Objective(definition));
            if (CurrentStage(_objectives.ProgressLog) is { } stage)
            {
                if (!string.IsNullOrEmpty(stage.SetProgressEvent)) _objectives.ProgressLog.AddEvent(stage.SetProgressEvent);
                foreach (var pool in new[] { stage.Pool1, stage.Pool2, stage.Pool3 })
                {
                    if (pool is { Length: > 0 }) data.Daily.Add(new Objective(pool.PickRandom()));
                }
            }
        }
        foreach (var definition in MetaPool) data.Meta.Add(new Objective(definition));
        long created = ObjectiveManager.SecondsSince2001(now);
        data.Daily.CreatedTimeStamp = data.Meta.CreatedTimeStamp = created;
        var expiry = UseDebugDayLength && DebugDayMinutes > 0 ? now.AddMinutes(DebugDayMinutes) : NextDayStart(now, data.DayStartTimeMinutes);
        data.Daily.ExpiryTime = data.Meta.ExpiryTime = ObjectiveManager.SecondsSince2001(expiry);
        foreach (var list in new[] { data.Daily, data.Meta })
        {
            list.Expired = false;
            list.HasNewItems = true;
        }
        _objectives.SetManagerOnAll();
        OnDailyObjectivesTimerRefresh?.Invoke();
        _objectives.Save(null);
    }

    /// <summary>The last stage whose event is empty or has fired; none when no stage applies.</summary>
    public DailyObjectiveSettings? CurrentStage(TutorialProgressData log) =>
        RandomDaily.LastOrDefault(s => s != null && (string.IsNullOrEmpty(s.AfterProgressEvent) || log.HasEventFired(s.AfterProgressEvent)));

    /// <summary>The next day start after <paramref name="now"/>: today's when it is still to come, else tomorrow's.</summary>
    public static DateTime NextDayStart(DateTime now, int dayStartMinutes)
    {
        var day = now.Date;
        if (now.TimeOfDay.TotalMinutes >= dayStartMinutes) day = day.AddDays(1);
        return DateTime.SpecifyKind(day.AddMinutes(dayStartMinutes), DateTimeKind.Utc);
    }

    /// <summary>
    /// Debug: drops the long-term objectives still in progress and adds every pool entry whose id is missing; nothing
    /// changes when none was dropped and the list is complete.
    /// </summary>
    public void RecreateLongTermGoalsFromData()
    {
        if (_objectives == null) return;
        var longTerm = _objectives.Data.LongTerm;
        int removed = longTerm.RemoveAll(o => o.Status == Objective.ObjectiveStatus.InProgress);
        if (removed == 0 && longTerm.Count >= LongTermPool.Length) return;
        foreach (var definition in LongTermPool)
        {
            if (definition != null && !longTerm.Any(o => o.Id == definition.Id)) longTerm.Add(new Objective(definition));
        }
        _objectives.SetManagerOnAll();
        _objectives.Save(null);
    }
}
