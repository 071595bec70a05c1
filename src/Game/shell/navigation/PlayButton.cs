/*
 * Fills a hub tile from the current state of its competition. Refresh is the entry point: it
 * fetches the championship, switches between two containers and hands over to one of three
 * methods, for a finished season, a finished competition or a coming match. Those methods only
 * write to the text and image fields and keep nothing for later, so the tile shows the state as of
 * the last Refresh. RefreshTierText runs as part of Refresh but can also be called alone.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The hub tile that previews a competition's next match: both clubs with their ratings as numbers and radial bars,
/// the match number or knockout round and the two shirts; once the season or competition is over, the message of how
/// it ended. The tile handles no press itself: the hub's next-match button acts on the competition.
/// </summary>
public sealed class PlayButton : HubButton
{
    public const string kNextGameKey = "HUB/Button_NextGame";
    public const string kGameNumberKey = "HUB/NextGame_GameNum";
    public const string kTierLevelKey = "HUB/Standings_Tier_Level";
    /// <summary>
    /// Stands in when the user's row is not found: not 0, so never champions, and above the default
    /// two promotion places.
    /// </summary>
    private const int kMissingUserPosition = 5;
    /// <summary>
    /// Each side plays five matches in the Six Nations, so five wins means all of them.
    /// </summary>
    private const int kSixNationsGrandSlamWins = 5;

    /// <summary>
    /// Once a championship has started exactly one of these two containers is active; before that
    /// neither is.
    /// </summary>
    public GameObject? NextMatchContainer;
    public GameObject? EndOfSeasonContainer;
    public Text? ButtonName;
    public Text? ButtonAction;
    public Text? HomeTeamName;
    public Text? AwayTeamName;
    public Text? HomeTeamOverall;
    public Text? AwayTeamOverall;
    public Text? MatchNumber;
    public Text? Header;
    public Text? Message;
    public Image? HomeTeamShirt;
    public Image? AwayTeamShirt;
    public Image? HomeTeamOverallRadial;
    public Image? AwayTeamOverallRadial;

    /// <summary>
    /// Indexed by final position, 0 being the winner: 1 is the lost final, 2 the semi-final, 3 the
    /// quarter-final, and 4 or more the group stage.
    /// </summary>
    private static readonly string[] s_endedWCTerms =
    [
        "HUB/TournamentWinnersMessage", "HUB/TournamentEndedFinal", "HUB/TournamentEndedSF", "HUB/TournamentEndedQF", "HUB/TournamentEndedGroup",
    ];

    private static string Term(string key) => Localization.GetOrEmpty(key);

    /// <summary>A rating as shown: to the nearest whole number, halves to even.</summary>
    public static int RoundRating(float overall) => (int)MathF.Round(overall, MidpointRounding.ToEven);

    /// <summary>The end-of-cup message of a final place; past the list the last entry, before it none (warned).</summary>
    public static string? EndedCupTerm(int position)
    {
        if (position < 0)
        {
            Log.Warning($"PlayButton: the final position {position} has no message.");
            return null;
        }
        // Position 7 gives min(7, 4) = 4, the group message.
        return s_endedWCTerms[Math.Min(position, s_endedWCTerms.Length - 1)];
    }

    public override void Refresh()
    {
        // Set before the state is known because ShowNextMatch leaves this text alone; the two end
        // states overwrite it.
        if (ButtonAction != null) ButtonAction.Value = Term(kNextGameKey);
        var champ = GetChampionship();
        if (champ == null || !champ.HasChampionshipStarted())
        {
            NextMatchContainer?.SetActive(false);
            EndOfSeasonContainer?.SetActive(false);
            return;
        }
        var roundType = champ.GetCurrentRoundType();
        // Either signal hides the next match, but only the SeasonEnded round leads to the
        // promotion messages; a championship that has ended in another round type gets the
        // competition messages.
        bool ended = roundType == RugbyChampionshipBase.RoundType.SeasonEnded || champ.HasChampionshipEnded();
        EndOfSeasonContainer?.SetActive(ended);
        NextMatchContainer?.SetActive(!ended);
        RefreshTierText();
        if (ended && roundType == RugbyChampionshipBase.RoundType.SeasonEnded) ShowSeasonEnd(champ);
        else if (ended) ShowCompetitionEnd(champ);
        else ShowNextMatch(champ);
    }

    private void ShowSeasonEnd(RugbyChampionshipBase champ)
    {
        SetText(ButtonAction, Term("HUB/NextGame_StartNextSeason"));
        SetText(MatchNumber, "");
        int position = kMissingUserPosition;
        if (champ.GetLeague(0)?.FindTeamById(champ.GetUserTeamId()) is ClubLeagueTeam row) position = row.Position;
        int promotionPlaces = 2, level = 2;
        if (champ is FranchiseLeague league)
        {
            promotionPlaces = league.GetNumberOfPromotedTeams();
            level = league.SaveData.DisplayLevel + 1;
        }
        // Positions count from 0, so with two promotion places position 1 is promoted and position
        // 2 is not. Position 0 is tested first because it would also pass the promotion test.
        string key = position == 0 ? "HUB/NextGame_Message_Champs"
            : position < promotionPlaces ? "HUB/NextGame_Message_Promotion"
            : "HUB/NextGame_Message_NoPromotion";
        // The level is one above the league's DisplayLevel, so a DisplayLevel of 3 puts 4 in the
        // message; outside a FranchiseLeague it is 2.
        SetText(Message, Term(key).Replace("{NUM}", level.ToString(CultureInfo.InvariantCulture)));
        SetText(Header, Term("HUB/TournamentEnded"));
    }

    private void ShowCompetitionEnd(RugbyChampionshipBase champ)
    {
        if (Message != null)
        {
            int d = champ.GetFinalPosition();
            string ended = Term("HUB/TournamentEnded");
            switch (champ)
            {
                case EnglishLeague or AustralianLeague:
                    // The number of rewarded places, which serves both as the limit for the middle
                    // message and as the X in its text. With 4 places, position 0 wins, 1 to 3 get
                    // the top-X text, and 4 or more, or a negative position, the losers' text.
                    int e = champ is EnglishLeague english ? english.GetEndRewardPositions() : ((AustralianLeague)champ).GetEndRewardPositions();
                    string x = e.ToString(CultureInfo.InvariantCulture);
                    if (d == 0)
                    {
                        Message.Value = Term("HUB/TournamentWinnersMessage");
                        SetText(Header, Term("HUB/TournamentWinnerHeader"));
                    }
                    else if (d > 0 && d < e)
                    {
                        Message.Value = Term("HUB/TournamentTopXMessage").Replace("{X}", x);
                        SetText(Header, Term("HUB/TournamentTopXHeader").Replace("{X}", x));
                    }
                    else
                    {
                        Message.Value = Term("HUB/TournamentLosersGenericMessage").Replace("{X}", x);
                        SetText(Header, Term("HUB/TournamentLosersGenericHeader"));
                    }
                    break;
                case SixNations:
                    // Wins are read from the user's table row; with no row this is false and a
                    // first place gets the ordinary win text.
                    bool grandSlam = champ.GetLeague(0)?.FindTeamById(champ.GetUserTeamId()) is { Wins: kSixNationsGrandSlamWins };
                    Message.Value = Term(d > 0 ? "HUB/SixNationsLoseMessage" : grandSlam ? "HUB/SixNationsGrandSlamWinMessage" : "HUB/SixNationsWinMessage");
                    SetText(Header, ended);
                    break;
                default:
                    // A negative position has no term, so the message keeps its earlier text while
                    // the header is still set.
                    if (EndedCupTerm(d) is { } term) Message.Value = Term(term);
                    SetText(Header, ended);
                    break;
            }
        }
        SetText(MatchNumber, "");
        SetText(ButtonAction, Term("HUB/TournamentEnd_Message").ToUpper(CultureInfo.CurrentCulture));
    }

    private void ShowNextMatch(RugbyChampionshipBase champ)
    {
        // Without a fixture both ids become -1, and the names and ratings are looked up with that
        // id.
        var fixture = champ.GetUserFixture();
        int home = fixture?.HomeTeamId ?? -1, away = fixture?.AwayTeamId ?? -1, user = champ.GetUserTeamId();
        SetText(HomeTeamName, champ.GetTeamName(home));
        SetText(AwayTeamName, champ.GetTeamName(away));
        // The user's rating comes from the squad in the deck, not from the team data used for
        // other clubs; with no deck or attributes it is 0.
        int userRating = champ.GetDeck()?.Squad.TeamAttributes is { } averages ? RoundRating(averages.Overall) : 0;
        int Rating(int team) => team == user ? userRating
            : champ.GetTeamData(team) is RugbyTeamData data && data.TeamAttributes is { } attributes ? RoundRating(attributes.Overall) : 0;
        int homeRating = Rating(home), awayRating = Rating(away);
        SetText(HomeTeamOverall, homeRating.ToString(CultureInfo.InvariantCulture));
        SetText(AwayTeamOverall, awayRating.ToString(CultureInfo.InvariantCulture));
        // The bar uses the already rounded rating, so it agrees with the number beside it: 72.5
        // rounds to 72 and fills 0.72.
        if (HomeTeamOverallRadial != null) HomeTeamOverallRadial.FillAmount = homeRating / 100f;
        if (AwayTeamOverallRadial != null) AwayTeamOverallRadial.FillAmount = awayRating / 100f;

        // Group matches of a World Cup fall through to the match number, which is one more than
        // the matches played: after 4 the tile says 5. If the user has no row either, the text is
        // left as it was.
        if (champ is WorldCup cup && cup.IsKnockoutRound(cup.GetRound())) SetText(MatchNumber, cup.GetRoundName(cup.GetRound()));
        else if (champ.GetLeague(0)?.FindTeamById(user) is { } row)
            SetText(MatchNumber, Term(kGameNumberKey).Replace("{NUM}", (row.Played + 1).ToString(CultureInfo.InvariantCulture)));

        if (HomeTeamShirt == null && AwayTeamShirt == null) return;
        var homeData = champ.GetTeamData(home) as RugbyTeamData;
        var awayData = champ.GetTeamData(away) as RugbyTeamData;
        // National sides show a badge in place of a shirt, and each side is filled independently
        // of the other.
        if (champ is WorldCup or SixNations)
        {
            if (HomeTeamShirt != null && homeData != null) homeData.PopulateBadgeImage(HomeTeamShirt);
            if (AwayTeamShirt != null && awayData != null) awayData.PopulateBadgeImage(AwayTeamShirt);
            return;
        }
        // Kits are resolved as a pair, so both teams' data are needed before either shirt can be
        // drawn.
        if (homeData == null || awayData == null) return;
        KitClash.ResolveKits(homeData, awayData, out var homeKit, out var awayKit);
        // Where the resolver gives no kit, the home side falls back to its home kit and the away
        // side to its away kit.
        ShowKit(HomeTeamShirt, homeKit ?? homeData.HomeKit);
        ShowKit(AwayTeamShirt, awayKit ?? awayData.AwayKit);
    }

    private static void ShowKit(Image? image, KitData? kit)
    {
        if (image == null || kit == null) return;
        image.ShowKit2D(kit);
    }

    public void RefreshTierText()
    {
        if (GameMode != ChampionshipType.Franchise || ButtonName == null) return;
        // The stored tier counts from 0 and the term names from 1: tier 0 looks up
        // Standings/Tier1Name, as does having no current franchise.
        int tier = (FranchiseTeamManager.CurrentFranchise?.Data.Tier ?? 0) + 1;
        string level = Term(kTierLevelKey);
        // An empty term leaves the button's present name in place.
        if (level.Length > 0) ButtonName.Value = level.Replace("{TIERNUM}", Term($"Standings/Tier{tier}Name"));
    }
}
