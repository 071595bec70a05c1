/*
 * Clones the referee prefab and switches the copy on, as the prefab may be inactive; without a
 * live prefab it returns null.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Makes the referee from its template.</summary>
public class RefereeGenerator : Component
{
    public Referee? RefereePrefab;

    public Referee? GenerateReferee()
    {
        if (!RefereePrefab.IsAlive()) return null;
        var referee = Instantiate(RefereePrefab!);
        referee.GameObject.SetActive(true);
        return referee;
    }
}
