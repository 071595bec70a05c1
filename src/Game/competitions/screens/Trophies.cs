/*
 * Holds three components that show what the user has won and do not call one another. TrophyRoom
 * rebuilds its panels from the saved statistics each time it is enabled, a panel's position in the
 * list being its tier. TrophyAwardedPopup turns one title into a model that lasts until the next
 * SetTrophy that reaches loading, or until the popup is disabled. WonTournamentPopup expects
 * SetTournamentType before it is enabled, since OnEnable fills the texts and remembers the pack
 * from the stored type and stage. Closing it then opens that pack, guarded by the RewardClaimed
 * flag in the competition's save data.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The trophy cabinet: per franchise tier the titles and promotions won, and which tiers were reached.</summary>
public sealed class TrophyRoom : Component
{
    public sealed class TierPanel
    {
        public Text? WinCount;
        public Text? PromotionCount;
        public GameObject? PlayedObject;
        public GameObject? CurrentObject;
        public Image? NotWonImage;
        public Image? WonImage;
        public Image? NotPromotedImage;
        public Image? PromotedImage;
    }

    /// <summary>
    /// The index is the tier, so the order of the panels must match the tiers in
    /// UserStats.Trophies.
    /// </summary>
    public List<TierPanel> TrophyPanels = [];

    protected override void OnEnable()
    {
        // Loading comes first so that Instance reflects the saved data. With no franchise, tier 0
        // counts as the current one.
        UserStats.Load();
        Show(UserStats.Instance, FranchiseTeamManager.CurrentFranchise?.Data.Tier ?? 0);
    }

    public void Show(UserStats stats, int currentTier)
    {
        if (TrophyPanels.Count == 0 || stats.Trophies == null) return;
        // Promotions are counted from the list of titles: with four panels, promotions at tiers 1,
        // 1 and 3 give 0, 2, 0, 1. A title whose tier has no panel is left out.
        var promotions = new int[TrophyPanels.Count];
        foreach (var title in stats.Titles ?? [])
            if (title is { Type: UserStats.TrophyType.Promotion } && title.Tier >= 0 && title.Tier < promotions.Length) promotions[title.Tier]++;
        for (int i = 0; i < TrophyPanels.Count; i++)
        {
            var panel = TrophyPanels[i];
            // The saved array may be shorter than the list of panels; the surplus panels show a
            // blank count and the not-won image.
            if (i < stats.Trophies.Length)
            {
                int wins = stats.Trophies[i];
                if (panel.WinCount != null) panel.WinCount.Value = wins.ToString(CultureInfo.InvariantCulture);
                panel.WonImage?.GameObject.SetActive(wins > 0);
                panel.NotWonImage?.GameObject.SetActive(wins < 1);
            }
            else
            {
                if (panel.WinCount != null) panel.WinCount.Value = "";
                panel.WonImage?.GameObject.SetActive(false);
                panel.NotWonImage?.GameObject.SetActive(true);
            }
            if (panel.PromotionCount != null) panel.PromotionCount.Value = promotions[i].ToString(CultureInfo.InvariantCulture);
            panel.PromotedImage?.GameObject.SetActive(promotions[i] > 0);
            panel.NotPromotedImage?.GameObject.SetActive(promotions[i] == 0);
            // Judged from the current tier alone: at tier 2, panels 0, 1 and 2 are marked as
            // played and only panel 2 as current.
            panel.PlayedObject?.SetActive(currentTier >= i);
            panel.CurrentObject?.SetActive(currentTier == i);
        }
    }
}

/// <summary>Shows the model of a newly won title of a tier: a cup for the champions, a shield for a promotion.</summary>
public sealed class TrophyAwardedPopup : Component
{
    public GameObject? TrophyParent;
    public List<string> Trophies = [];
    public List<string> PromotionTrophies = [];
    public Text? Message;

    /// <summary>Builds a model template by its path; the shipped trophy meshes by default.</summary>
    public Func<string, GameObject?> LoadTemplate = TrophyModels.Load;

    /// <summary>
    /// The template and the copy made from it both belong to this popup, and ClearModel destroys
    /// the two together.
    /// </summary>
    private GameObject? _trophyResource;
    private GameObject? _trophyObject;

    public GameObject? TrophyObject => _trophyObject;

    /// <summary>True when a model was placed: a promotion past the last shield shows tier 0's, a title past the last cup none.</summary>
    public bool SetTrophy(UserStats.LeagueChampionship? trophy)
    {
        if (trophy == null) return false;
        string path;
        switch (trophy.Type)
        {
            case UserStats.TrophyType.Promotion:
                if (Message != null) Message.Value = Localization.GetOrEmpty("TrophyRoom/Award_Promotion");
                int shield = trophy.Tier < PromotionTrophies.Count ? trophy.Tier : 0;
                // A negative tier passes the comparison above, since -1 is less than any count,
                // and is stopped here. So is an empty list, which has no entry 0 to fall back on.
                if (shield < 0 || PromotionTrophies.Count == 0) return false;
                path = PromotionTrophies[shield];
                break;
            case UserStats.TrophyType.Champions:
                if (Message != null) Message.Value = Localization.GetOrEmpty("TrophyRoom/Award_Champions");
                if (trophy.Tier < 0 || trophy.Tier >= Trophies.Count) return false;
                path = Trophies[trophy.Tier];
                break;
            default:
                return false;
        }
        // Clears the earlier award first, so two models never stand under the parent at once and a
        // failed load leaves none.
        ClearModel();
        _trophyResource = LoadTemplate(path);
        if (_trophyResource == null)
        {
            Log.Error($"TrophyAwardedPopup: no trophy model at {path}.");
            return false;
        }
        _trophyObject = Instantiate(_trophyResource, TrophyParent?.Transform);
        // TrophyModels.Load returns an inactive template, and its copy starts out the same way, so
        // it has to be switched on.
        _trophyObject.SetActive(true);
        return true;
    }

    protected override void OnEnable() => TrophyParent?.SetActive(true);

    protected override void OnDisable()
    {
        ClearModel();
        TrophyParent?.SetActive(false);
    }

    /// <summary>
    /// Both fields are nulled after destruction, so it can run again with nothing to clear, as when
    /// the popup is disabled before any award.
    /// </summary>
    private void ClearModel()
    {
        if (_trophyObject != null) DestroyImmediate(_trophyObject);
        _trophyObject = null;
        if (_trophyResource != null) DestroyImmediate(_trophyResource);
        _trophyResource = null;
    }
}

/// <summary>
/// The popup at the end of (or halfway through) a club league or the cup: the user's team, its flag and the reward
/// pack, which is opened once when the popup is closed.
/// </summary>
public sealed class WonTournamentPopup : Component
{
    /// <summary>
    /// WorldCup is 0 and therefore the default: a popup enabled without SetTournamentType is filled
    /// as the cup.
    /// </summary>
    public enum TournamentType { WorldCup = 0, SixNations = 1, Australian = 2, English = 3 }

    public enum TournamentStage { Won = 0, Midpoint = 1, Placed = 2 }

    public sealed class GameMode
    {
        public GameObject? Container;
        public Text? TeamName;
        public Image? TeamIcon;
        public Image? PackImage;
        public Text? Message;
    }

    /// <summary>Opens the awarded pack: its type, the country code and the source (the pack-opening screen).</summary>
    public Action<PackType, string, PackSource>? PackOpening;
    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? AssetLookup;
    public TournamentRunner? TournamentRunner;
    public GameMode EnglishLeagueMode = new();
    public GameMode AustralianLeagueMode = new();

    /// <summary>
    /// Filled by FillTeam and read by Claim, so the popup must have been enabled with its
    /// competition at hand before it is closed.
    /// </summary>
    private PackType _awardedPackType;
    private RugbyConstants.Country _country;
    private TournamentType _tournamentType;
    private TournamentStage _tournamentStage;
    private GameMode? _selectedMode;

    public void SetTournamentType(TournamentType tournamentType, TournamentStage tournamentStage)
    {
        _tournamentType = tournamentType;
        _tournamentStage = tournamentStage;
        // Only the English league has its own container; every other type, the cup included, uses
        // the Australian one.
        _selectedMode = tournamentType == TournamentType.English ? EnglishLeagueMode : AustralianLeagueMode;
    }

    protected override void OnEnable()
    {
        _selectedMode ??= AustralianLeagueMode;
        EnglishLeagueMode.Container?.SetActive(_selectedMode == EnglishLeagueMode);
        AustralianLeagueMode.Container?.SetActive(_selectedMode == AustralianLeagueMode);
        switch (_tournamentType)
        {
            case TournamentType.English:
                FillLeague(TournamentRunner?.GetEnglishLeague(), TournamentRunner?.GetEnglishLeague()?.GetEndRewardPositions() ?? 0,
                    TournamentRunner?.GetEnglishLeague()?.GetMidpointRewardPositions() ?? 0, PackType.NationalEngland);
                break;
            case TournamentType.Australian:
                FillLeague(TournamentRunner?.GetAustralianLeague(), TournamentRunner?.GetAustralianLeague()?.GetEndRewardPositions() ?? 0,
                    TournamentRunner?.GetAustralianLeague()?.GetMidpointRewardPositions() ?? 0, PackType.NationalAustralian);
                break;
            case TournamentType.WorldCup:
                if (TournamentRunner?.GetWorldCup() is { } cup) FillTeam(cup, PackType.National);
                break;
        }
    }

    private void FillLeague(RugbyChampionshipBase? league, int endPositions, int midpointPositions, PackType packType)
    {
        // No league leaves the texts as they were; the zero positions passed in that case are
        // never shown.
        if (league == null) return;
        FillTeam(league, packType);
        if (_selectedMode?.Message is not { } message) return;
        // The placeholders differ between the two texts, {X} and {0}, and are replaced literally:
        // with 3 end positions, {X} becomes 3. The last arm serves the midpoint.
        message.Value = _tournamentStage switch
        {
            TournamentStage.Won => Localization.GetOrEmpty("HUB/TournamentWinnersMessage"),
            TournamentStage.Placed => Localization.GetOrEmpty("HUB/TournamentTopXMessage").Replace("{X}", endPositions.ToString(CultureInfo.InvariantCulture)),
            _ => Localization.GetOrEmpty("HUB/TournamentTopXHalfway").Replace("{0}", midpointPositions.ToString(CultureInfo.InvariantCulture)),
        };
    }

    private void FillTeam(RugbyChampionshipBase champ, PackType packType)
    {
        // Pack and country are stored before the return for missing art, because closing the popup
        // needs them even when no picture can be shown.
        _awardedPackType = packType;
        int user = champ.GetUserTeamId();
        _country = champ.GetTeamCountry(user);
        if (_selectedMode?.TeamName != null) _selectedMode.TeamName.Value = champ.GetTeamName(user);
        if (AssetLookup == null || _selectedMode == null) return;
        if (_selectedMode.TeamIcon != null) _selectedMode.TeamIcon.Sprite = AssetLookup.GetFlagSprite(_country);
        // The picture is looked up by the enum member's name, such as "NationalEngland", so
        // renaming a PackType member changes the key.
        if (_selectedMode.PackImage != null) _selectedMode.PackImage.Sprite = AssetLookup.GetPackSprite(packType.ToString());
    }

    protected override void Update()
    {
        if (Input.BackPressed) CloseButtonPressed();
    }

    public void UpdateAndroidBackButton()
    {
        if (Input.BackPressed) CloseButtonPressed();
    }

    public void CloseButtonPressed()
    {
        // With no opener attached nothing is claimed and RewardClaimed stays as it is. The save
        // and the navigation below still happen.
        if (PackOpening != null)
        {
            switch (_tournamentType)
            {
                // SaveData is reached through delegates because Claim knows the competition only
                // by its base type. Both leagues give the same pack source; the cup has its own.
                case TournamentType.English: Claim(TournamentRunner?.GetEnglishLeague(), l => l.SaveData.RewardClaimed, l => l.SaveData.RewardClaimed = true, PackSource.WonSixNationsPopup); break;
                case TournamentType.Australian: Claim(TournamentRunner?.GetAustralianLeague(), l => l.SaveData.RewardClaimed, l => l.SaveData.RewardClaimed = true, PackSource.WonSixNationsPopup); break;
                case TournamentType.WorldCup: Claim(TournamentRunner?.GetWorldCup(), c => c.SaveData.RewardClaimed, c => c.SaveData.RewardClaimed = true, PackSource.WonWorldCupPopup); break;
            }
        }
        RewardPackAwardsManager.Instance?.Save();
        MenuNavigation?.PopupNavigateBack(true);
    }

    private void Claim<T>(T? champ, Func<T, bool> claimed, Action<T> setClaimed, PackSource source) where T : RugbyChampionshipBase
    {
        // A claimed reward ends here, so closing the popup again, or showing it later for the same
        // save, opens no second pack.
        if (champ == null || claimed(champ)) return;
        // The caller has already checked PackOpening for null, which Claim relies on.
        PackOpening!(_awardedPackType, RugbyConstants.GetCountryCode(_country), source);
        // Marked only after the opener has returned, so an exception there leaves the reward
        // unclaimed. The save that follows makes the mark last.
        setClaimed(champ);
        champ.Save(null);
    }
}
