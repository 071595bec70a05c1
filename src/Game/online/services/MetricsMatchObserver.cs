using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Watches a match for the usage metrics: its scores and the director's states. It only keeps count here; the analytics
/// it reports grow with the metrics controller.
/// </summary>
public sealed class MetricsMatchObserver
{
    private Match? _subscribed;
    private Director? _director;

    public Match? Match;

    /// <summary>Scoring messages seen since the observer subscribed.</summary>
    public int ScoresSeen { get; private set; }

    public DirectorState.HighLevelState LastDirectorState { get; private set; }

    public void RegisterListeners()
    {
        UnregisterListeners();
        if (!Match.IsAlive() || !Match!.Messenger.IsAlive()) return;
        _subscribed = Match;
        Match.Messenger!.OnPlayerMessage.AddListener(OnPlayerMessage);
    }

    public void RegisterDirectorListeners(Director director)
    {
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

    private void OnPlayerMessage(Player? player, BaseMessage message)
    {
        if (message.MessageName is "ScoreTry" or "ScoreConversion" or "ScorePenalty" or "ScoreDropGoal") ScoresSeen++;
    }

    private void OnDirectorStateChanged(DirectorState.HighLevelState state) => LastDirectorState = state;
}
