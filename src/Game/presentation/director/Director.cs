using Gainline.Engine;

namespace DerirIvav;

/// <summary>The per-match presentation director. Only the references the match reaches through it are here so far.</summary>
public class Director : Component
{
    public Match? Match;
    public Pitch? Pitch;
    public DirectorData? DirectorData;
    public GameControls? GameControls;
}
