/*
 * Feeds Metrics from two subscriptions: player messages become scoring events, and director state
 * changes become half-time events and usage goals. Set Match first, then call RegisterListeners,
 * then RegisterDirectorListeners; the order matters because RegisterListeners begins by dropping
 * both subscriptions. ScoresSeen and LastDirectorState are updated in any case, but reports go out
 * only once the plugin is set up.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Watches a running match for the analytics: the scoring events of the user's first matches, the first half time and
/// the match-completion usage goals. The match canvas makes one and registers it.
/// </summary>
public sealed class MetricsMatchObserver
{
    /// <summary>
    /// The match actually listened to. It is kept apart from the public Match field so that
    /// unregistering still detaches from the right messenger after Match has been changed.
    /// </summary>
    private Match? _subscribed;
    private Director? _director;

    public Match? Match;

    /// <summary>Scoring messages seen since the observer subscribed.</summary>
    public int ScoresSeen { get; private set; }

    public DirectorState.HighLevelState LastDirectorState { get; private set; }

    /// <summary>Whether the observed match is the tutorial (its full time logs the tutorial's goal).</summary>
    public Func<bool> IsTutorial = () => Ovalmark.SceneLoader.IsTutorial;

    public void RegisterListeners()
    {
        UnregisterListeners();
        if (!Match.IsAlive() || !Match!.Messenger.IsAlive()) return;
        _subscribed = Match;
        Match.Messenger!.OnPlayerMessage.AddListener(OnPlayerMessage);
    }

    public void RegisterDirectorListeners(Director director)
    {
        if (!Match.IsAlive()) return;
        if (_director != null) _director.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
        _director = director;
        director.OnDirectorStateChanged.AddListener(OnDirectorStateChanged);
    }

    public void UnregisterListeners()
    {
        if (_subscribed.IsAlive() && _subscribed!.Messenger.IsAlive()) _subscribed.Messenger!.OnPlayerMessage.RemoveListener(OnPlayerMessage);
        _subscribed = null;
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
        _director = null;
    }

    public static string? PointsTypeOf(string? messageName) => messageName switch
    {
        "ScoreTry" => "try",
        "ScoreConversion" => "conversion",
        "ScorePenalty" => "penalty",
        "ScoreDropGoal" => "dropgoal",
        _ => null,
    };

    private void OnPlayerMessage(Player? player, BaseMessage message)
    {
        if (PointsTypeOf(message.MessageName) is not { } points) return;
        ScoresSeen++;
        // A match played without the framework up (a headless run) reports nothing rather than starting it.
        if (!Nimbara.PluginInterface.IsSetUp) return;
        // The same limit as in Metrics.GoalScored, tested early so that later matches don't gather
        // all the statistics for an event that would be dropped.
        if (UserStats.Instance.MatchesCompleted > Metrics.kGoalMatches - 1 || !Match.IsAlive()) return;
        var options = Metrics.PopulateCommonMatchMetrics(new Metrics.MatchOptions(), Match);
        // A message without a team counts as not scored by the user.
        options.UserScored = message.ReferenceTeam != null && ReferenceEquals(message.ReferenceTeam, Match!.UserTeam);
        options.PointsType = points;
        Metrics.GoalScored(options);
    }

    private void OnDirectorStateChanged(DirectorState.HighLevelState state)
    {
        LastDirectorState = state;
        if (!Nimbara.PluginInterface.IsSetUp) return;
        var stats = UserStats.Instance;
        if (state == DirectorState.HighLevelState.HalfTime)
        {
            // Only the break that ends the first half counts; a HalfTime state reached in another
            // period reports nothing.
            if (!Match.IsAlive() || !Match!.Clock.IsAlive() || Match.Clock.CurrentPeriod != Match.MatchPeriod.FirstHalf) return;
            if (stats.MatchesStarted >= 1 && stats.MatchesCompleted == 0) Metrics.LogUsageGoal(Metrics.UsageGoal.FTF_CompleteHalf);
            if (stats.MatchesCompleted > Metrics.kPeriodMatches - 1) return;
            var options = Metrics.PopulateCommonMatchMetrics(new Metrics.MatchOptions(), Match);
            options.Period = (int)Match.Clock.CurrentPeriod + 1;
            Metrics.EndPeriod(options);
        }
        else if (state == DirectorState.HighLevelState.FullTime)
        {
            if (IsTutorial())
            {
                Metrics.LogUsageGoal(Metrics.UsageGoal.TutorialMatchComplete);
                return;
            }
            // Relies on the count not yet including the match that is ending: 0 means the first
            // match, 2 the third. From 3 on there is no goal to log. The tutorial has returned
            // above, so it can't also log one of these.
            Metrics.UsageGoal? goal = stats.MatchesCompleted switch
            {
                0 => Metrics.UsageGoal.FTF_CompleteMatch,
                1 => Metrics.UsageGoal.CompleteMatch2,
                2 => Metrics.UsageGoal.CompleteMatch3,
                _ => null,
            };
            if (goal is { } reached) Metrics.LogUsageGoal(reached);
        }
    }
}
