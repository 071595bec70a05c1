using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>The director's set-up record, filled by the match entry for each match.</summary>
public class DirectorData
{
    public StadiumWeatherProfile? WeatherProfile;
    public MatchData? Match;

    /// <summary>None keeps the director's own tree.</summary>
    public TreeAsset? DirectorTree;

    public SceneOptions? SceneOptions = new();
    public GameplayOptions GameplayOptions = new();
}
