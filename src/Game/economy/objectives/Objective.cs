/*
 * Turns game events into progress on objectives and pays for the finished ones. An authored
 * ObjectiveDefinition is copied into a saved Objective, whose TargetType fixes the EventType its
 * handlers are gated on. Progress that reaches Target goes through CheckIfTargetReached to
 * SetCompleted, which tells the manager, and Collect later pays through ObjectiveReward. PreTest
 * does the catching up for a new objective, using the squad, delivered items and past titles. The
 * manager is not saved with the objective, so SetManager has to run before completion can be
 * announced or a collection saved.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>The nine game events that move objectives forward.</summary>
public interface IObjectiveEventHandler
{
    void OnMatchEnded(Match match);
    void OnSeasonEnded(FranchiseLeague championship);
    void OnTeamChanged(Franchise franchise);
    void OnStorePurchase(string itemId);
    void OnItemDelivered(string itemId);
    void OnPackOpened(Pack pack, PackSource source);
    void OnPackUnlockStarted(int slot);
    /// <summary>
    /// Carries the completion of any objective, which is how the daily-list kind learns that its
    /// list has moved on.
    /// </summary>
    void OnObjectiveCompleted(Objective objective);
    void OnPlayerTraded(PlayerCard player);
}

/// <summary>What collecting an objective pays: an amount of one currency, or a pack opened on the spot.</summary>
[SavedRecord(SavedRecordLibrary.Game, "ObjectiveReward")]
public class ObjectiveReward
{
    [SavedRecord(SavedRecordLibrary.Game, "ObjectiveReward+RewardType")]
    public enum RewardType
    {
        Currency = 0,
        Pack = 1,
    }

    /// <summary>
    /// Selects which fields count: a pack reward reads only PackType, a currency reward only
    /// Currency and CurrencyAmount.
    /// </summary>
    public RewardType Type;
    public PackType PackType;
    public CurrencyType Currency;
    public int CurrencyAmount;

    /// <summary>Whether the reward can be paid now; false (logged) when it cannot.</summary>
    public bool CanCollect(IPackOpening? packOpeningScreen)
    {
        // A pack depends only on there being a screen to open it; the economy checks below are for
        // currency rewards.
        if (Type == RewardType.Pack) return packOpeningScreen != null;
        if (EconomyController.Instance is not { } economy)
        {
            Log.Warning("Economy instance not found. Unable to apply reward.");
            return false;
        }
        if (CurrencyAmount <= 0)
        {
            Log.Warning("Objective reward is Currency type, but amount is 0 (or less)");
            return false;
        }
        // Without the currency nothing could be paid: the reward waits rather than being lost.
        if (economy.GetCurrency(Currency) == null)
        {
            Log.Warning("Objective reward currency " + Currency + " is not in the economy; the reward stays to collect.");
            return false;
        }
        return true;
    }

    /// <summary>Pays the reward: the currency without its multiplier and the received popup, or the pack opened.</summary>
    public bool Collect(IPackOpening? packOpeningScreen, ICurrencyReceivedPopup? currencyReceivedPopup)
    {
        // Checked again here because the lines below rely on it: the screen, the economy and the
        // currency are then known to exist, which is what the null-forgiving marks stand on.
        if (!CanCollect(packOpeningScreen)) return false;
        if (Type == RewardType.Pack)
        {
            packOpeningScreen!.OpenPack((int)PackType, 0, (int)PackSource.Other, null);
            return true;
        }
        var currency = EconomyController.Instance!.GetCurrency(Currency)!;
        currency.AwardCurrency(CurrencyAmount, false);
        currencyReceivedPopup?.Show([new Currency.CurrencyPair(currency, CurrencyAmount)]);
        return true;
    }
}

/// <summary>An authored objective: the pools of daily, meta and long-term objectives are made of these. Never saved.</summary>
public sealed class ObjectiveDefinition
{
    /// <summary>
    /// Three authored kinds become two saved ones: CurrencyFromPack is turned into a plain currency
    /// reward when the Objective is built, its amount looked up from the pack type.
    /// </summary>
    public enum RewardType
    {
        CurrencyAmount = 0,
        CurrencyFromPack = 1,
        Pack = 2,
    }

    public sealed class RewardDefinition
    {
        public RewardType RewardType { get; set; }
        /// <summary>
        /// Names the pack to open for a Pack reward, but the table row to take the amount from for
        /// CurrencyFromPack.
        /// </summary>
        public PackType PackType { get; set; }
        public CurrencyType CurrencyType { get; set; }
        public int Amount { get; set; }
    }

    public string GroupId { get; set; } = "";
    public int Level { get; set; }
    public Objective.ObjectiveType TargetType { get; set; }
    public int Target { get; set; } = 1;
    public RewardDefinition Reward { get; set; } = new();
    /// <summary>
    /// The one item whose delivery counts for the arena, seating and club shop upgrades.
    /// </summary>
    public string VirtualItemId { get; set; } = "";
    /// <summary>
    /// Its meaning depends on the kind. For the rating wins it is an offset added to the line's
    /// average at creation, for boosts, tiers and rarities it is the threshold itself, and
    /// IncreaseOverall ignores it.
    /// </summary>
    public float CompareValue { get; set; }
    public string HideUntilLogEvent { get; set; } = "";

    /// <summary>The group followed by the level as two digits (three from 100).</summary>
    public string Id => GroupId + Level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// One objective: its kind fixes which event can move it and how; it runs from in progress to completed (which tells
/// the manager) to collected, or expires. Saved inside the objectives record.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "Objective")]
public class Objective : IObjectiveEventHandler
{
    [SavedRecord(SavedRecordLibrary.Game, "Objective+EventHandlerType")]
    public enum EventHandlerType
    {
        Match = 0,
        Season = 1,
        Team = 2,
        Economy = 3,
        Other = 4,
    }

    /// <summary>
    /// Handlers act only on InProgress. Completed goes back to nothing earlier, Collected returns
    /// to Completed only when paying fails, and Expired is reached by the Champions kind alone.
    /// </summary>
    [SavedRecord(SavedRecordLibrary.Game, "Objective+ObjectiveStatus")]
    public enum ObjectiveStatus
    {
        Unstarted = 0,
        InProgress = 1,
        Completed = 2,
        Collected = 3,
        Expired = 4,
    }

    /// <summary>
    /// The numeric order carries meaning: GetHandlerTypeFromTargetType, IsMatchWinType, the
    /// definition constructor and OnMatchEnded all test ranges of these values. A member inserted
    /// or renumbered inside a range silently changes which event moves it.
    /// </summary>
    [SavedRecord(SavedRecordLibrary.Game, "Objective+ObjectiveType")]
    public enum ObjectiveType
    {
        PlayMatches = 0,
        WinMatches = 1,
        PlayWithNewCaptain = 2,
        ScorePoints = 3,
        ScoreTries = 4,
        ScoreConversions = 5,
        ScorePenalties = 6,
        ScoreDropGoals = 7,
        ScorePointsWithOnePlayer = 8,
        CleanSheets = 9,
        WinWithForwardRatingGreaterThan = 10,
        WinWithBackRatingGreaterThan = 11,
        WinWithForwardRatingLowerThan = 12,
        WinWithBackRatingLowerThan = 13,
        WinWithForwardBoostGreaterThan = 14,
        WinWithBackBoostGreaterThan = 15,
        WinWithForwardBoostLessThan = 16,
        WinWithBackBoostLessThan = 17,
        IncreaseOverall = 18,
        TeamOverall = 19,
        ForwardsOverall = 20,
        BacksOverall = 21,
        AllBoosts = 22,
        TradePlayers = 23,
        StartUnlockPack = 24,
        OpenFreePack = 25,
        UpgradeArena = 26,
        UpgradeSeating = 27,
        UpgradeClubShop = 28,
        RenamePlayers = 29,
        TrainPlayers = 30,
        UndefeatedSeason = 31,
        Promotion = 32,
        Champions = 33,
        DailyListComplete = 34,
        BoxKicks = 35,
        Substitutions = 36,
        ScoreTriesWithForwards = 37,
        ScoreTriesWithBacks = 38,
        LineOverall = 39,
        LineComposition = 40,
        LineClub = 41,
        LineNationality = 42,
    }

    public string? Id = "";
    public string? GroupId = "";
    public int Level;
    /// <summary>
    /// Stored beside TargetType rather than worked out on use, so the two must agree: most handlers
    /// gate on this first and only then look at TargetType.
    /// </summary>
    public EventHandlerType EventType;
    public ObjectiveType TargetType;
    public int Target = 1;
    public string? HideUntilLogEvent = "";
    public ObjectiveReward? Reward = new();
    /// <summary>
    /// A running sum for kinds that add up over matches or events, but a snapshot overwritten each
    /// time for squad kinds and single-match feats. It is not capped at Target and can fall, even
    /// below zero for IncreaseOverall.
    /// </summary>
    public int Progress;
    public ObjectiveStatus Status;
    /// <summary>
    /// For PlayWithNewCaptain, the captain at creation, whom a later captain must differ from.
    /// </summary>
    public int PlayerId1;
    public int PlayerId2;
    public string? VirtualItemId = "";
    /// <summary>
    /// The whole-number form used for the starting overall, ratings, tiers and rarities. Boosts are
    /// compared with CompareValueFloat, which keeps the fraction.
    /// </summary>
    public int CompareValue;
    public float CompareValueFloat;

    /// <summary>
    /// Has to be attached again after loading. While it is null, completing tells nobody, IsHidden
    /// answers false, the daily-list kind does not advance and Collect pays without saving.
    /// </summary>
    [NotSaved]
    private ObjectiveManager? _manager;

    /// <summary>
    /// Leaves Status at its default, Unstarted, which every event handler ignores until the status
    /// is loaded or set.
    /// </summary>
    public Objective()
    {
    }

    /// <summary>The common start of every objective of the kind: in progress, target 1, the kind's event type.</summary>
    public Objective(ObjectiveType type)
    {
        Initialise(type);
    }

    public Objective(ObjectiveDefinition definition)
    {
        Initialise(definition.TargetType);
        var franchise = FranchiseTeamManager.CurrentFranchise;
        // The baseline is the squad's overall at this moment and Target is the gain wanted. An
        // overall of 71.6 is stored as 72, so a Target of 3 is reached once the rounded overall is
        // 75.
        if (TargetType == ObjectiveType.IncreaseOverall)
        {
            if (franchise?.Squad.TeamAttributes is { } averages)
            {
                CompareValue = Round(averages.Overall);
                CompareValueFloat = averages.Overall;
            }
            Log.Info("Increase overall: Starting value set to " + CompareValue);
        }
        Id = definition.Id;
        GroupId = definition.GroupId;
        Level = definition.Level;
        HideUntilLogEvent = definition.HideUntilLogEvent ?? "";
        Target = definition.Target;
        if (TargetType != ObjectiveType.IncreaseOverall)
        {
            // The cast drops the fraction, so 2.9 becomes 2 here while CompareValueFloat keeps
            // 2.9.
            CompareValue = (int)definition.CompareValue;
            CompareValueFloat = definition.CompareValue;
            // Rating wins are set relative to the squad as it is now, so the bar fits the user's
            // own team. Without squad averages the authored value stays as the threshold.
            if (TargetType is >= ObjectiveType.WinWithForwardRatingGreaterThan and <= ObjectiveType.WinWithBackRatingLowerThan
                && franchise?.Squad.TeamAttributes is { } line)
            {
                bool forwards = TargetType is ObjectiveType.WinWithForwardRatingGreaterThan or ObjectiveType.WinWithForwardRatingLowerThan;
                // Forwards averaging 70.5 with an authored 2 give 72.5, which Round takes to the
                // even neighbour, 72; that is the figure WinWithRating compares with.
                float value = (forwards ? line.Forwards : line.Backs) + definition.CompareValue;
                CompareValue = Round(value);
                CompareValueFloat = value;
            }
            // The authored Target gives way to the length of the daily list as it stands now;
            // OnObjectiveCompleted reads the length again in case the list has changed.
            if (TargetType == ObjectiveType.DailyListComplete && ObjectiveManager.Instance is { } manager) Target = manager.Data.Daily.Count;
        }
        VirtualItemId = definition.VirtualItemId ?? "";
        var reward = definition.Reward ?? new ObjectiveDefinition.RewardDefinition();
        // Initialise has just created Reward, so it cannot be null here.
        Reward!.Type = reward.RewardType == ObjectiveDefinition.RewardType.Pack ? ObjectiveReward.RewardType.Pack : ObjectiveReward.RewardType.Currency;
        Reward.PackType = reward.PackType;
        Reward.Currency = reward.CurrencyType;
        // The amount is fixed at creation and saved, so a later change to the pack table does not
        // alter an objective already handed out. A Pack reward carries 0.
        Reward.CurrencyAmount = reward.RewardType switch
        {
            ObjectiveDefinition.RewardType.CurrencyAmount => reward.Amount,
            ObjectiveDefinition.RewardType.CurrencyFromPack => AmountFromPack(reward.PackType, reward.CurrencyType),
            _ => 0,
        };
    }

    /// <summary>
    /// Shared by both constructors that take a kind. The definition constructor calls it first and
    /// then overwrites Target and fills in the reward.
    /// </summary>
    private void Initialise(ObjectiveType type)
    {
        Reward = new ObjectiveReward();
        TargetType = type;
        Status = ObjectiveStatus.InProgress;
        EventType = GetHandlerTypeFromTargetType(type);
        Target = 1;
        // Remembers who is captain now, since OnMatchEnded counts only matches ended under someone
        // else.
        if (type == ObjectiveType.PlayWithNewCaptain && FranchiseTeamManager.CurrentFranchise?.Squad.Captain is { } captain)
            PlayerId1 = captain.ModifiedPlayerId;
    }

    // The lower bound of the currency in the pack type's row; a strategy reward is one card.
    private static int AmountFromPack(PackType packType, CurrencyType currency)
    {
        // No team manager, table or matching row gives 0, an amount CanCollect refuses to pay.
        if (FranchiseTeamManager.Instance?.PackDefinitions?.FindRow(packType, "") is not { } row) return 0;
        return currency switch
        {
            CurrencyType.Cash => row.CashLower,
            CurrencyType.Pucks => row.PucksLower,
            CurrencyType.Arena => row.ArenaLower,
            CurrencyType.Training => row.TrainingLower,
            CurrencyType.Medical => row.MedicalLower,
            CurrencyType.Contracts => row.ContractsLower,
            CurrencyType.Strategy => 1,
            _ => 0,
        };
    }

    /// <summary>Nearest whole number, a half going to the even neighbour.</summary>
    public static int Round(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The four match kinds numbered 35 to 38 lie outside the first range and are named one by one.
    /// DailyListComplete, 34, falls between the season and match values and lands in Other, as does
    /// any unknown number.
    /// </summary>
    public static EventHandlerType GetHandlerTypeFromTargetType(ObjectiveType type) => type switch
    {
        >= ObjectiveType.PlayMatches and <= ObjectiveType.WinWithBackBoostLessThan => EventHandlerType.Match,
        ObjectiveType.BoxKicks or ObjectiveType.Substitutions or ObjectiveType.ScoreTriesWithForwards or ObjectiveType.ScoreTriesWithBacks => EventHandlerType.Match,
        >= ObjectiveType.IncreaseOverall and <= ObjectiveType.TradePlayers => EventHandlerType.Team,
        >= ObjectiveType.LineOverall and <= ObjectiveType.LineNationality => EventHandlerType.Team,
        >= ObjectiveType.StartUnlockPack and <= ObjectiveType.TrainPlayers => EventHandlerType.Economy,
        >= ObjectiveType.UndefeatedSeason and <= ObjectiveType.Champions => EventHandlerType.Season,
        _ => EventHandlerType.Other,
    };

    /// <summary>
    /// In a pattern, and binds tighter than or, so this accepts WinMatches or anything from 10 to
    /// 17.
    /// </summary>
    public static bool IsMatchWinType(ObjectiveType type) =>
        type is ObjectiveType.WinMatches or >= ObjectiveType.WinWithForwardRatingGreaterThan and <= ObjectiveType.WinWithBackBoostLessThan;

    public void SetManager(ObjectiveManager? manager) => _manager = manager;

    /// <summary>
    /// A collected objective still counts, so paying a daily objective does not lower the tally
    /// OnObjectiveCompleted makes. An expired one does not count.
    /// </summary>
    public bool IsCompleted() => Status is ObjectiveStatus.Completed or ObjectiveStatus.Collected;

    /// <summary>
    /// Hiding needs a manager to ask: without one the objective shows. With a manager that has no
    /// progress log it stays hidden, because a null answer is not true.
    /// </summary>
    public bool IsHidden() =>
        !string.IsNullOrEmpty(HideUntilLogEvent) && _manager != null && _manager.ProgressLog?.HasEventFired(HideUntilLogEvent) != true;

    /// <summary>Only from in progress; the manager hears of it and passes it to every list.</summary>
    public void SetCompleted()
    {
        // This guard makes repeated calls harmless and keeps a collected or expired objective from
        // becoming completed again.
        if (Status != ObjectiveStatus.InProgress) return;
        // The status changes before the manager is told, because the daily-list objective counts
        // completed entries during that call and would otherwise come up one short.
        Status = ObjectiveStatus.Completed;
        _manager?.OnObjectiveCompleted(this);
    }

    /// <summary>
    /// Answers whether the target is met, not whether this call completed the objective. Progress
    /// may overshoot: 24 points against a Target of 20 stays 24.
    /// </summary>
    public bool CheckIfTargetReached()
    {
        if (Progress < Target) return false;
        SetCompleted();
        return true;
    }

    private void AddOne()
    {
        Progress++;
        CheckIfTargetReached();
    }

    /// <summary>
    /// Pays a completed objective's reward once. It is marked collected and saved before it pays, so a quit in between
    /// never pays it twice; a reward that cannot be paid leaves it completed.
    /// </summary>
    public bool Collect(IPackOpening? packOpeningScreen, ICurrencyReceivedPopup? currencyReceivedPopup)
    {
        // Asking CanCollect before touching the status means an unpayable reward changes nothing
        // and costs no save.
        if (Status != ObjectiveStatus.Completed || Reward == null || !Reward.CanCollect(packOpeningScreen)) return false;
        Status = ObjectiveStatus.Collected;
        // A failed save puts the status back and pays nothing, so the reward can be collected on a
        // later try. With no manager there is nothing to save and payment goes ahead.
        if (_manager != null && !_manager.Save(null))
        {
            Status = ObjectiveStatus.Completed;
            return false;
        }
        if (Reward.Collect(packOpeningScreen, currencyReceivedPopup)) return true;
        // The collected status is already on disk at this point, so the restored one must be saved
        // as well or the reward would be lost on the next load.
        Status = ObjectiveStatus.Completed;
        _manager?.Save(null);
        return false;
    }

    /// <summary>Brings a new objective up to date with what already happened; true when that completed it.</summary>
    public bool PreTest()
    {
        // False also covers an objective that was completed before this call; true means it was
        // completed just now.
        if (Status != ObjectiveStatus.InProgress) return false;
        // Squad rules describe a standing state, so they can be judged at any time. Match kinds
        // have no such state and wait for their events.
        if (EventType == EventHandlerType.Team && FranchiseTeamManager.Instance != null)
            ApplyTeamRules(FranchiseTeamManager.Instance.GetFranchise());
        if (EventType == EventHandlerType.Season) PreTestSeason();
        // An upgrade already owned will not be delivered again, so it completes the objective
        // outright, leaving Progress as it was.
        if (TargetType is ObjectiveType.UpgradeArena or ObjectiveType.UpgradeSeating or ObjectiveType.UpgradeClubShop && !string.IsNullOrEmpty(VirtualItemId)
            && EconomyController.Instance?.GetVirtualItem(VirtualItemId) is { IsDelivered: true })
            SetCompleted();
        // Records the event the objective was hidden behind, the same one IsHidden asks the log
        // about, so that a finished objective is not kept out of sight. The fallback to the
        // manager instance serves an objective not yet attached.
        if (IsCompleted() && !string.IsNullOrEmpty(HideUntilLogEvent))
        {
            Log.Info("Pre-set event " + HideUntilLogEvent);
            (_manager ?? ObjectiveManager.Instance)?.ProgressLog?.AddEvent(HideUntilLogEvent);
        }
        return IsCompleted();
    }

    /// <summary>
    /// Counts titles already won for Promotion and Champions. An undefeated season is not looked up
    /// here and can only come from OnSeasonEnded.
    /// </summary>
    private void PreTestSeason()
    {
        UserStats.Load();
        var stats = UserStats.Instance;
        if (stats.Trophies is { Length: > 0 } && stats.Titles != null && TargetType is ObjectiveType.Promotion or ObjectiveType.Champions)
        {
            int count = 0;
            foreach (var title in stats.Titles)
            {
                // For Promotion each stored title counts, whatever its type; for Champions only a
                // champions title of exactly the wanted tier does.
                if (TargetType == ObjectiveType.Champions && (title.Type != UserStats.TrophyType.Champions || title.Tier != CompareValue)) continue;
                count++;
                // Progress is only raised to the count, never added to, so testing again does not
                // count a title twice. With three matching titles and a Target of 2, the loop
                // stops at the second with Progress 2.
                if (count > Progress) Progress = count;
                if (count >= Target)
                {
                    SetCompleted();
                    break;
                }
            }
        }
        // Runs after the count so that a title already won keeps the objective completed.
        // Otherwise a franchise above the wanted tier has left it behind and the objective
        // expires.
        if (TargetType == ObjectiveType.Champions && Status == ObjectiveStatus.InProgress
            && FranchiseTeamManager.Instance?.GetFranchise() is { } franchise && franchise.Data.Tier > CompareValue)
            Status = ObjectiveStatus.Expired;
    }

    // ---- events ----

    public void OnMatchEnded(Match match)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Match) return;
        if (!match.IsAlive() || match.Rules is not { } rules || !match.UserTeam.IsAlive() || !match.AITeam.IsAlive()) return;
        var user = match.UserTeam!;
        int userScore = rules.GetScore(user), aiScore = rules.GetScore(match.AITeam!);
        // A draw is not a win: 12-12 moves none of the win kinds.
        bool won = aiScore < userScore;
        // Filters the win kinds once, so the rating and boost cases below need not look at the
        // result again.
        if (IsMatchWinType(TargetType) && !won) return;
        int Count(PlayerStatsEventType type) => user.TeamStats.IsAlive() ? user.TeamStats!.GetEventCount(type) : 0;
        switch (TargetType)
        {
            case ObjectiveType.PlayMatches:
            case ObjectiveType.WinMatches:
                AddOne();
                break;
            case ObjectiveType.PlayWithNewCaptain:
                // PlayerId1 is not updated, so each further match under the new captain counts as
                // well.
                if (FranchiseTeamManager.CurrentFranchise?.Squad.Captain is { } captain && captain.ModifiedPlayerId != PlayerId1) AddOne();
                break;
            // Sums over matches: with a Target of 30, scores of 24 and then 10 give 34 and
            // complete it.
            case ObjectiveType.ScorePoints: Add(userScore); break;
            case ObjectiveType.ScoreTries: Add(Count(PlayerStatsEventType.ScoreTry)); break;
            case ObjectiveType.ScoreConversions: Add(Count(PlayerStatsEventType.ScoreConversion)); break;
            case ObjectiveType.ScorePenalties: Add(Count(PlayerStatsEventType.ScorePenalty)); break;
            case ObjectiveType.ScoreDropGoals: Add(Count(PlayerStatsEventType.ScoreDropGoal)); break;
            case ObjectiveType.BoxKicks: Add(Count(PlayerStatsEventType.TakeBoxKick)); break;
            case ObjectiveType.Substitutions: Add(user.SubstitutionCount); break;
            case ObjectiveType.CleanSheets:
                // Only the opponent's score matters, so a goalless draw is a clean sheet too.
                if (aiScore == 0) AddOne();
                break;
            case ObjectiveType.ScorePointsWithOnePlayer:
                ScoreWithOnePlayer(user, rules, userScore);
                break;
            case ObjectiveType.ScoreTriesWithForwards:
            case ObjectiveType.ScoreTriesWithBacks:
                ScoreTriesWithLine(user, Count(PlayerStatsEventType.ScoreTry), TargetType == ObjectiveType.ScoreTriesWithForwards);
                break;
            case >= ObjectiveType.WinWithForwardRatingGreaterThan and <= ObjectiveType.WinWithBackRatingLowerThan:
                // Ratings come from the franchise squad as it stands when the match ends, whereas
                // the boosts below come from the match team's own data. Both need a franchise
                // league to be the active championship.
                if (InFranchiseLeague() && FranchiseTeamManager.CurrentFranchise?.Squad.TeamAttributes is { } line) WinWithRating(line);
                break;
            case >= ObjectiveType.WinWithForwardBoostGreaterThan and <= ObjectiveType.WinWithBackBoostLessThan:
                if (InFranchiseLeague() && user.TeamData is { } data) WinWithBoost(data);
                break;
        }
    }

    private void Add(int amount)
    {
        Progress += amount;
        CheckIfTargetReached();
    }

    private static bool InFranchiseLeague() => ChampionshipManager.Instance?.GetActiveChampionship() is FranchiseLeague;

    // In one match: a side short of the target resets it; a player reaching the target alone completes it.
    private void ScoreWithOnePlayer(Team user, MatchRules rules, int userScore)
    {
        // No player can outscore the side, so a side total below Target settles it without looking
        // at the players.
        if (userScore < Target)
        {
            Progress = 0;
            return;
        }
        foreach (var player in user.Players)
        {
            if (!player.IsAlive() || player.PlayerStats is not { } stats || !stats.IsAlive()) continue;
            // Points are rebuilt from event counts and the match's own values. If a try is worth 5
            // and a conversion 2, two tries and three conversions make 16.
            int points = stats.GetEventCount(PlayerStatsEventType.ScoreTry) * rules.TryPoints
                + stats.GetEventCount(PlayerStatsEventType.ScoreConversion) * rules.ConversionPoints
                + stats.GetEventCount(PlayerStatsEventType.ScorePenalty) * rules.PenaltyPoints
                + stats.GetEventCount(PlayerStatsEventType.ScoreDropGoal) * rules.DropGoalPoints;
            if (points < Target) continue;
            // Replaces the old value rather than adding to it, as the feat belongs to one match.
            // When no player gets this far, Progress is left alone.
            Progress = points;
            CheckIfTargetReached();
            return;
        }
    }

    private void ScoreTriesWithLine(Team user, int teamTries, bool forwards)
    {
        // The team's tries are an upper limit for either line, so too few of them ends the check
        // and clears Progress.
        if (teamTries < Target)
        {
            Progress = 0;
            return;
        }
        int sum = 0;
        foreach (var player in user.Players)
        {
            if (!player.IsAlive() || player.PlayerStats is not { } stats || !stats.IsAlive()) continue;
            // One test serves both kinds: forwards are summed when the flag is true, everyone else
            // when it is false.
            if (player.PlayerPosition.IsForwardPosition() == forwards) sum += stats.GetEventCount(PlayerStatsEventType.ScoreTry);
        }
        // With a Target of 3, four team tries of which the forwards scored two stop here, and
        // Progress keeps its earlier value.
        if (sum < Target) return;
        Progress = sum;
        CheckIfTargetReached();
    }

    private void WinWithRating(TeamData.TeamAverages line)
    {
        bool forwards = TargetType is ObjectiveType.WinWithForwardRatingGreaterThan or ObjectiveType.WinWithForwardRatingLowerThan;
        bool atLeast = TargetType is ObjectiveType.WinWithForwardRatingGreaterThan or ObjectiveType.WinWithBackRatingGreaterThan;
        float raw = forwards ? line.Forwards : line.Backs;
        int rating = Round(raw);
        string format = (forwards, atLeast) switch
        {
            (true, true) => "Win With Forward Rating >= {0} actual rating: {1} ({2})",
            (false, true) => "Win With Back Rating >= {0} actual rating: {1} ({2})",
            (true, false) => "Win With Forward Rating < {0} actual rating: {1} ({2})",
            _ => "Win With Back Rating < {0} actual rating: {1} ({2})",
        };
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, CompareValue, rating, raw));
        // The GreaterThan kinds accept an equal rating and the LowerThan kinds do not. Against a
        // CompareValue of 72, an average of 71.5 rounds to 72, so it passes the first and fails
        // the second.
        if (atLeast ? rating >= CompareValue : rating < CompareValue) AddOne();
    }

    private void WinWithBoost(TeamData data)
    {
        float boost = TargetType is ObjectiveType.WinWithForwardBoostGreaterThan or ObjectiveType.WinWithForwardBoostLessThan ? data.ForwardsBoost : data.BacksBoost;
        bool atLeast = TargetType is ObjectiveType.WinWithForwardBoostGreaterThan or ObjectiveType.WinWithBackBoostGreaterThan;
        // Compared without rounding, so against a threshold of 10 a boost of 9.9 counts as lower.
        if (atLeast ? boost >= CompareValueFloat : boost < CompareValueFloat) AddOne();
    }

    public void OnSeasonEnded(FranchiseLeague championship)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Season) return;
        if (championship?.GetUserLeagueTeam() is not { } row) return;
        switch (TargetType)
        {
            case ObjectiveType.UndefeatedSeason:
                // Only losses are looked at, so drawn matches do not spoil the season.
                if (row.Loss == 0) AddOne();
                break;
            case ObjectiveType.Promotion:
                // Position counts from zero: with two teams promoted, positions 0 and 1 qualify.
                if (row.Position < championship.GetNumberOfPromotedTeams()) AddOne();
                break;
            case ObjectiveType.Champions:
                // A season in any other tier says nothing about this title, so it neither advances
                // nor expires the objective.
                if (FranchiseTeamManager.CurrentFranchise is not { } franchise || franchise.Data.Tier != CompareValue) return;
                // Take a wanted tier of 2 and a promoted runner-up: if the next level is in tier 3
                // the objective expires, but if it is still in tier 2 the title can yet be won and
                // it stays in progress.
                if (row.Position == 0) AddOne();
                else if (row.Position < championship.GetNumberOfPromotedTeams()
                         && (championship.GetSettings() as FranchiseLeagueDefinition)?.FindProgressionDataForLevel(championship.SaveData.Level + 1) is { } next
                         && CompareValue < next.Tier)
                    // Promoted without the title: that tier's title can no longer be won.
                    Status = ObjectiveStatus.Expired;
                break;
        }
    }

    public void OnTeamChanged(Franchise franchise)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Team || franchise == null) return;
        ApplyTeamRules(franchise);
    }

    /// <summary>
    /// Shared by PreTest and OnTeamChanged. Each rule recomputes Progress from the whole squad, so
    /// calling it again does not add up, and a weaker squad lowers it until the target is met.
    /// </summary>
    private void ApplyTeamRules(Franchise franchise)
    {
        var squad = franchise.Squad;
        if (squad.TeamAttributes is not { } averages) return;
        switch (TargetType)
        {
            case ObjectiveType.IncreaseOverall:
                Log.Info("Increase overall: Starting value was " + CompareValue);
                // A baseline of 72 and an overall now rounding to 70 give -2.
                Progress = Round(averages.Overall) - CompareValue;
                break;
            case ObjectiveType.TeamOverall: Progress = Round(averages.Overall); break;
            case ObjectiveType.ForwardsOverall: Progress = Round(averages.Forwards); break;
            case ObjectiveType.BacksOverall: Progress = Round(averages.Backs); break;
            // The better of the two lines is enough.
            case ObjectiveType.LineOverall: Progress = Math.Max(Round(averages.Forwards), Round(averages.Backs)); break;
            case ObjectiveType.AllBoosts:
                // One point for each line whose boost reaches the threshold, so Progress runs from
                // 0 to 2 and a Target of 2 asks for both.
                Progress = (squad.GetForwardsBoost(franchise) >= CompareValueFloat ? 1 : 0) + (squad.GetBacksBoost(franchise) >= CompareValueFloat ? 1 : 0);
                break;
            case ObjectiveType.LineComposition:
                Progress = Lines(squad, line => line.All(c => (int)c.RarityType >= CompareValue));
                break;
            case ObjectiveType.LineClub:
                Progress = Lines(squad, line => line.Select(c => c.OriginalTeamId).Distinct().Count() == 1);
                break;
            case ObjectiveType.LineNationality:
                Progress = Lines(squad, line => line.Select(c => c.HomeCountry).Distinct().Count() == 1);
                break;
            // TradePlayers is a team kind as well but counts trades in OnPlayerTraded, so it
            // leaves here with Progress untouched.
            default:
                return;
        }
        CheckIfTargetReached();
    }

    // How many of the two lines (forwards, then backs) are full and pass the test.
    private static int Lines(FranchiseSquad squad, Func<List<PlayerCard>, bool> test)
    {
        int count = 0;
        foreach (var (start, size) in new[] { (FranchiseSquad.kForwardsStart, FranchiseSquad.kForwardsCount), (FranchiseSquad.kBacksStart, FranchiseSquad.kBacksCount) })
        {
            var line = new List<PlayerCard>();
            for (int i = start; i < start + size && i < squad.Count; i++)
            {
                // An empty slot ends the line early, which makes it short and fails the size check
                // below. The test therefore sees only full lines, which matters because All would
                // accept an empty list.
                if (squad[i] is not { } card) break;
                line.Add(card);
            }
            if (line.Count == size && test(line)) count++;
        }
        return count;
    }

    public void OnStorePurchase(string itemId)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Economy) return;
        if (EconomyController.Instance is not { } economy || economy.GetVirtualItemInfo(itemId) is not { } info) return;
        // Renaming is recognised by the exact item, training by the item's group, so any item of
        // that group counts.
        if (TargetType == ObjectiveType.RenamePlayers && itemId == economy.RenameItemName) AddOne();
        else if (TargetType == ObjectiveType.TrainPlayers && info.ItemGroupID == economy.TrainingGroupName) AddOne();
    }

    public void OnItemDelivered(string itemId)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Economy) return;
        if (EconomyController.Instance is not { } economy || economy.GetVirtualItemInfo(itemId) is not { } info) return;
        string? group = TargetType switch
        {
            ObjectiveType.UpgradeArena => economy.StadiumInventoryGroupName,
            ObjectiveType.UpgradeSeating => economy.SeatsInventoryGroupName,
            ObjectiveType.UpgradeClubShop => economy.ClubShopsInventoryGroupName,
            _ => null,
        };
        // Both the group and the exact item must match, so delivery of a different upgrade in the
        // same group does not count.
        if (group != null && info.ItemGroupID == group && itemId == VirtualItemId) AddOne();
    }

    public void OnPackOpened(Pack pack, PackSource source)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Economy) return;
        // Only packs from the daily source count as free; other sources are ignored.
        if (TargetType == ObjectiveType.OpenFreePack && source == PackSource.Daily) AddOne();
    }

    public void OnPackUnlockStarted(int slot)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Economy) return;
        if (TargetType == ObjectiveType.StartUnlockPack) AddOne();
    }

    public void OnObjectiveCompleted(Objective objective)
    {
        if (Status != ObjectiveStatus.InProgress || EventType != EventHandlerType.Other) return;
        // Its own completion is passed round to it too and must not count towards itself.
        if (TargetType != ObjectiveType.DailyListComplete || ReferenceEquals(objective, this) || _manager == null) return;
        Log.Info("OnObjectiveCompleted");
        var daily = _manager.Data.Daily;
        // The list may have changed length since creation, so Target follows it before the
        // comparison.
        Target = daily.Count;
        int done = daily.Count(o => o.IsCompleted());
        // Progress only rises here. With three entries in the list, the third completion sets it
        // to 3 and completes this objective.
        if (done <= Progress) return;
        Progress = done;
        CheckIfTargetReached();
    }

    public void OnPlayerTraded(PlayerCard player)
    {
        // Gated on TargetType alone, which is enough since a single kind listens for trades.
        if (Status != ObjectiveStatus.InProgress) return;
        if (TargetType == ObjectiveType.TradePlayers) AddOne();
    }
}
