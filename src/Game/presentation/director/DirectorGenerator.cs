using System.Collections;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Builds the per-match director in the loaded stadium and, through the match generator, the match it
/// presents. Weather, boards, controls and replays join the director with the presentation.
/// </summary>
public class DirectorGenerator : Component
{
    public Director? DirectorPrefab;
    public MatchGenerator? MatchGenerator;
    public BehaviorTreePool? BehaviorTreePool;

    /// <summary>Its last value is the director, active with its match and both teams.</summary>
    public IEnumerator GenerateDirector(DirectorData directorData)
    {
        var director = CreateDirector();
        director.DirectorData = directorData;
        var stadium = StadiumPhysicsRoot.Instance;
        if (stadium.IsAlive())
        {
            stadium.Director = director;
            director.Pitch = stadium.Pitch;
        }

        Match? match = null;
        if (MatchGenerator.IsAlive() && directorData.Match != null)
        {
            var routine = MatchGenerator.GenerateMatch(directorData.Match, directorData.SceneOptions?.IsNight ?? false);
            while (routine.MoveNext())
            {
                if (routine.Current is Match made) match = made;
                yield return routine.Current;
            }
        }
        else
        {
            Log.Error("DirectorGenerator: no match generator or no match data; the director has no match.");
        }

        if (match.IsAlive())
        {
            director.Match = match;
            match.Director = director;
            var responders = MatchGenerator!.GenerateResponders(match);
            while (responders.MoveNext()) yield return responders.Current;
        }

        director.GameObject.SetActive(true);
        if (match.IsAlive())
        {
            match.GameObject.SetActive(true);
            if (match.HomeTeam.IsAlive()) match.HomeTeam.GameObject.SetActive(true);
            if (match.AwayTeam.IsAlive()) match.AwayTeam.GameObject.SetActive(true);
        }
        yield return director;
    }

    private Director CreateDirector()
    {
        if (DirectorPrefab.IsAlive())
        {
            var copy = Instantiate(DirectorPrefab!);
            copy.GameObject.SetActive(false);
            return copy;
        }
        var gameObject = new GameObject("Director");
        gameObject.SetActive(false);
        return gameObject.AddComponent<Director>();
    }
}
