using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The base of the hub's tiles: the championship its tile is about, refreshed by the hub.</summary>
public class HubButton : Component
{
    public enum ChampionshipType { Franchise = 0, WorldCup = 1, SixNations = 2, Online = 3 }

    public ChampionshipType GameMode;
    public TournamentRunner? TournamentRunner;

    public virtual void Refresh()
    {
    }

    /// <summary>
    /// The tile's championship: the world-cup tile plays the Australian league and the six-nations tile the English
    /// league; without a runner, the active championship when it is a rugby one.
    /// </summary>
    public RugbyChampionshipBase? GetChampionship()
    {
        if (TournamentRunner != null)
            return GameMode switch
            {
                ChampionshipType.Franchise => TournamentRunner.GetLeague(),
                ChampionshipType.WorldCup => TournamentRunner.GetAustralianLeague(),
                ChampionshipType.SixNations => TournamentRunner.GetEnglishLeague(),
                ChampionshipType.Online => TournamentRunner.GetOnline(),
                _ => ChampionshipManager.Instance?.GetActiveChampionship() as RugbyChampionshipBase,
            };
        return ChampionshipManager.Instance?.GetActiveChampionship() as RugbyChampionshipBase;
    }

    protected static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}

/// <summary>Sets a text to the term of the active mode: English league, Australian league, six nations, else the world cup's.</summary>
public sealed class GameModeTextChange : Component
{
    public string ELI2Term = "";
    public string ALI2Term = "";
    public string WCI2Term = "";
    public string SNI2Term = "";
    public Text? TextReference;

    protected override void OnEnable()
    {
        string term = ChampionshipManager.Instance?.GetActiveChampionship() switch
        {
            EnglishLeague => ELI2Term,
            AustralianLeague => ALI2Term,
            SixNations => SNI2Term,
            _ => WCI2Term,
        };
        if (TextReference != null) TextReference.Value = Localization.GetOrEmpty(term);
    }
}
