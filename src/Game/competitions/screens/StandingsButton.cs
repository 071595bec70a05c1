/*
 * Fills one hub tile from the active championship each time Refresh runs. Refresh hides the
 * container until the championship has started, then hands over to RefreshFranchise or RefreshCup
 * according to GameMode. Both write straight into the optional UI fields, so a part the layout
 * lacks is passed over, and text that a path doesn't write keeps its last value. Progress,
 * PlaceText and TierName are static and take what they need as arguments.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The hub's standings tile: the league level, the user's place and record, games left, and for the franchise its
/// tier, the tier trophies and the progress to the next tier; for the cup the pool or the knockout state.
/// </summary>
public sealed class StandingsButton : HubButton
{
    public const string kLeagueLevelKey = "Standings/LeagueLevel";
    public const string kKnockoutKey = "Standings/Knockout";
    public const string kCurrentRoundKey = "HUB/CurrentRound";
    public const string kCurrentPositionKey = "HUB/CurrentPosition";
    public const string kPositionKeyPrefix = "Standings/LeaguePosition_";
    public const string kTierLevelKey = "HUB/Standings_Tier_Level";
    public const string kProgressKey = "Standings/ProgressToTier";
    /// <summary>
    /// Tiers count from zero here, so 9 is the tier shown to the player as number 10.
    /// </summary>
    public const int kLastTier = 9;
    // Cup places by final position: won, final, semi-final, quarter-final, pools.
    private static readonly int[] s_cupPlaces = [1, 2, 3, 5, 9];

    public GameObject? Container;
    public Text? LevelNumber;
    public Text? PositionLabel;
    public Text? LeaguePosition;
    public Text? CurrentTierText;
    public Text? ProgressToNextTierText;
    public Text? Played;
    public Text? Won;
    public Text? Lost;
    public Text? Drawn;
    public Text? Points;
    public Text? GamesRemaining;
    public GameObject? GamesRemainingContainer;
    public Image? PreviousTrophy;
    public Image? CurrentTrophy;
    public Image? NextTrophy;
    public List<Sprite?> Trophies = [];
    public Slider? ProgressSlider;

    public override void Refresh()
    {
        var championship = GetChampionship();
        // A null championship counts as not started, which is what makes the null-forgiving calls
        // below the return valid.
        bool started = championship != null && championship.HasChampionshipStarted();
        Container?.SetActive(started);
        if (!started) return;
        if (GameMode == ChampionshipType.Franchise) RefreshFranchise(championship!);
        else RefreshCup(championship!);
    }

    private void RefreshFranchise(RugbyChampionshipBase championship)
    {
        // Without a club league table holding the user's team there is nothing to show, so the
        // tile is left as it was.
        if (championship.GetLeague(0) is not League<ClubLeagueTeam> table || table.FindTeamById(championship.GetUserTeamId()) is not { } row) return;
        SetText(LevelNumber, championship.GetLeagueName(0, kLeagueLevelKey));
        int tier = FranchiseTeamManager.CurrentFranchise?.Data.Tier ?? 0;
        if (CurrentTierText != null)
        {
            // The stored tier is zero-based and the names are one-based: tier 3 is shown with name
            // 4 and its next tier with name 5. Capping at 10 makes the last tier, 9, name itself
            // as its own next tier.
            CurrentTierText.Value = Localization.GetOrEmpty(kTierLevelKey).Replace("{TIERNUM}", TierName(tier + 1), StringComparison.Ordinal);
            SetText(ProgressToNextTierText, Localization.GetOrEmpty(kProgressKey).Replace("{TIERNAME}", TierName(Math.Min(10, tier + 2)), StringComparison.Ordinal));
        }
        // Played stands for the whole record block: when it is missing, the position, wins,
        // losses, draws and points are not written either.
        if (Played != null)
        {
            SetText(LeaguePosition, Number(row.DisplayPosition));
            SetText(Played, Number(row.Played));
            SetText(Won, Number(row.Wins));
            SetText(Lost, Number(row.Loss));
            SetText(Drawn, Number(row.Draws));
            SetText(Points, Number(row.GetTablePoints()));
        }
        SetText(GamesRemaining, Number(table.GetNumberOfMatches() - row.Played));
        // ShowTrophies clamps to Count - 1, and Math.Clamp throws when the upper bound is below
        // the lower, so an empty list must not reach it.
        if (Trophies.Count > 0) ShowTrophies(tier);
        if (ProgressSlider == null) return;
        // Null means there is no next tier to measure against, or the championship is not a
        // FranchiseLeague; the slider is then hidden rather than shown empty.
        float? progress = championship is FranchiseLeague league ? Progress(league) : null;
        ProgressSlider.GameObject.SetActive(progress != null);
        if (progress is { } value) ProgressSlider.Value = value;
    }

    private void ShowTrophies(int tier)
    {
        if (PreviousTrophy != null)
        {
            // The index is clamped even when the image is about to be hidden: tier 0 would
            // otherwise read Trophies[-1].
            PreviousTrophy.Sprite = Trophies[Math.Clamp(tier - 1, 0, Trophies.Count - 1)];
            PreviousTrophy.GameObject.SetActive(tier > 0);
        }
        if (CurrentTrophy != null && tier >= 0 && tier < Trophies.Count) CurrentTrophy.Sprite = Trophies[tier];
        if (NextTrophy != null)
        {
            // Bounded by both the last tier and the list's length, so tier 9 reads entry 9 at most
            // and the image is then switched off.
            NextTrophy.Sprite = Trophies[Math.Clamp(tier + 1, 0, Math.Min(kLastTier, Trophies.Count - 1))];
            NextTrophy.GameObject.SetActive(tier < kLastTier);
        }
    }

    /// <summary>How far the club is from its level's progression entry to the next; none past the last entry.</summary>
    public static float? Progress(FranchiseLeague league)
    {
        if (league.GetSettings() is not FranchiseLeagueDefinition definition) return null;
        var current = definition.FindProgressionDataForLevel(league.SaveData.Level);
        // A level without an entry of its own gives a null current, which is still passed on to
        // look up the next entry; no next entry ends the calculation.
        if (definition.GetNextProgressionData(current) is not { } next) return null;
        float level = league.SaveData.Level;
        // A season just won counts towards the next level already.
        if (league.SaveData.Status == FranchiseLeague.FranchiseStatus.SeasonEnded && league.GetFinishingTeams() is { Length: > 0 } up
            && Array.IndexOf(up, league.GetUserTeamId()) >= 0) level += 1;
        // Progress is the share of the gap between two entries. With entries at levels 2 and 6,
        // level 3 gives (3 - 2) / (6 - 2) = 0.25, and a promotion just won raises it to 0.5.
        float from = current?.Level ?? 0;
        // Equal levels would divide by zero, so they count as no progress.
        return next.Level == from ? 0f : Math.Clamp((level - from) / (next.Level - from), 0f, 1f);
    }

    private void RefreshCup(RugbyChampionshipBase championship)
    {
        if (championship is not WorldCup cup)
        {
            Log.Info("Championship is apparently " + championship.GetType().Name);
            return;
        }
        bool ended = cup.HasChampionshipEnded();
        // While the cup runs, the current round decides the view. Once it has ended, the round
        // type does: a user knocked out in the group keeps the pool view, and other endings show
        // the final place.
        bool knockoutView = !ended ? cup.IsKnockoutRound(cup.GetRound()) : cup.GetCurrentRoundType() != RugbyChampionshipBase.RoundType.KnockedOutGroup;
        if (knockoutView)
        {
            SetText(LevelNumber, Localization.GetOrEmpty(kKnockoutKey));
            if (!ended)
            {
                SetText(PositionLabel, Localization.GetOrEmpty(kCurrentRoundKey));
                SetText(LeaguePosition, cup.GetRoundName(cup.GetRound()));
            }
            else
            {
                SetText(PositionLabel, Localization.GetOrEmpty(kCurrentPositionKey));
                int final = cup.GetFinalPosition();
                // The final position is an index into the places: 0 gives 1st and 3 gives 5th.
                // Anything outside the array, negative included, takes the last place, 9.
                SetText(LeaguePosition, PlaceText(final >= 0 && final < s_cupPlaces.Length ? s_cupPlaces[final] : s_cupPlaces[^1]));
            }
            GamesRemainingContainer?.SetActive(false);
            GamesRemaining?.GameObject.SetActive(false);
            return;
        }
        int group = cup.GetUserGroup();
        SetText(LevelNumber, cup.GetLeagueName(group, ""));
        SetText(PositionLabel, Localization.GetOrEmpty(kCurrentPositionKey));
        // The knockout view switches these off, so the pool view has to switch them on again when
        // the same tile is refreshed.
        GamesRemainingContainer?.SetActive(true);
        GamesRemaining?.GameObject.SetActive(true);
        if (cup.GetLeague(group) is League<LeagueTeam> table && table.FindTeamById(cup.GetUserTeamId()) is { } row)
        {
            SetText(LeaguePosition, PlaceText(row.DisplayPosition));
            SetText(GamesRemaining, Number(table.GetNumberOfMatches() - row.Played));
        }
    }

    /// <summary>"1st", "2nd"... from the term table, the number itself where it has none.</summary>
    public static string PlaceText(int place)
    {
        // The key is built with the invariant culture so that the lookup doesn't vary with the
        // player's language: place 3 asks for Standings/LeaguePosition_3.
        string text = Localization.GetOrEmpty(kPositionKeyPrefix + place.ToString(CultureInfo.InvariantCulture));
        return text.Length > 0 ? text : Number(place);
    }

    public static string TierName(int tierNumber) =>
        Localization.GetOrEmpty(string.Format(CultureInfo.InvariantCulture, FranchiseLeague.kTierNameKey, tierNumber));

    /// <summary>
    /// Numbers meant for the screen follow the player's culture, unlike those used in keys.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.CurrentCulture);
}
