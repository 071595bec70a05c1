using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>The director's set-up record.</summary>
public class DirectorData
{
    public MatchData? Match;
    public SceneOptions? SceneOptions;
    public GameplayOptions GameplayOptions = new();
    public StadiumWeatherProfile? WeatherProfile;

    /// <summary>None keeps the director's own tree.</summary>
    public TreeAsset? DirectorTree;
}
