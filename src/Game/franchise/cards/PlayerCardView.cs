using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The widget that draws one player card: names, rarity colours and decoration, flag, overall, potential, the seven
/// attributes, status, captain and new-card marks. The squad screens grow it; the card printer fills a copy of it to
/// make a card's picture. Every field is optional: a view shows what it has.
/// </summary>
public class PlayerCardView : Component
{
    public enum InitialFacing
    {
        None = 0,
        FaceUp = 1,
        FaceDown = 2,
    }

    public const string kTurnToAttributes = "Roster_CardTurn_PlayerToAttributes";
    public const string kTurnToPlayer = "Roster_CardTurn_AttributesToPlayer";
    public const string kCategoryRatingKey = "Attributes/CategoryRating";

    public MenuAssetReferences? MenuAssetReferences;
    public Text? FirstName, LastName, Position, Overall, OriginalTeamName;
    /// <summary>Takes the rarity's colour.</summary>
    public Image? RarityBackground;
    public List<Text> PlayerName = [];
    public List<Image> CardColour = [];
    public List<Text> TextColour = [];
    public List<GameObject> InitialObjects = [], CommonObjects = [], BronzeObjects = [], SilverObjects = [], GoldObjects = [], LegendaryObjects = [];
    public List<GameObject> InitialObjectsNat = [], CommonObjectsNat = [], BronzeObjectsNat = [], SilverObjectsNat = [], GoldObjectsNat = [], LegendaryObjectsNat = [];
    public List<GameObject> InitialObjectsSN = [], CommonObjectsSN = [], BronzeObjectsSN = [], SilverObjectsSN = [], GoldObjectsSN = [], LegendaryObjectsSN = [];
    public List<Image> StatusColourImages = [];
    public List<GameObject> StatusObjects = [];
    public Color InjuredColour = new(1f, 0f, 0f);
    public Color OutOfContractColour = new(1f, 0f, 0f);
    public List<GameObject> NewPlayerObjects = [];
    public List<GameObject> HighlightObjects = [];
    public Text? InjuredMatches, PlayingPosition, ShirtNumber, MaxPotential, UltimateMaxPotential, CurrentRarityType, Weight;
    public Image? Nationality, InjuredIcon, PlayerFace, FaceMask, OverallBackground;
    public GameObject? RoleObject;
    public List<Sprite> MaskSource = [];
    public Text? TackleSkill, Speed, Stamina, Technique, Kicking, Power, Mental;
    public Image? TackleSkillBar, SpeedBar, StaminaBar, TechniqueBar, KickingBar, PowerBar, MentalBar;
    public Slider? TackleSkillSlider, SpeedSlider, StaminaSlider, TechniqueSlider, KickingSlider, PowerSlider, MentalSlider;

    public string ForwardThumbnailCacheName = PlayerThumbnailsCache.kForwardCacheName;
    public string BackThumbnailCacheName = PlayerThumbnailsCache.kBackCacheName;
    public int ThumbnailWidth = 256, ThumbnailHeight = 128;
    /// <summary>The two sides of a card that turns: shown and hidden as a turn passes edge-on.</summary>
    public GameObject? FaceSide, AttributeSide;

    private bool _newPlayerAnimationEnabled;
    private UIStateAnimator? _animator;
    private PlayerThumbnailsCache? _forwardCache, _backCache;
    private readonly PortraitHolder _portrait = new();

    public PlayerThumbnailsCache? ForwardThumbnailCache
    {
        get => _forwardCache.IsAlive() ? _forwardCache : _forwardCache = PlayerThumbnailsCache.GetCache(ForwardThumbnailCacheName);
        set => _forwardCache = value;
    }

    public PlayerThumbnailsCache? BackThumbnailCache
    {
        get => _backCache.IsAlive() ? _backCache : _backCache = PlayerThumbnailsCache.GetCache(BackThumbnailCacheName);
        set => _backCache = value;
    }

    /// <summary>The held portrait; setting it releases the one held before, so the cache may free it.</summary>
    public PlayerThumbnailsCache.PlayerThumbnail? Thumbnail
    {
        get => _portrait.Held;
        set => _portrait.Hold(value, PlayerFace, DefaultPortrait);
    }

    private Sprite? DefaultPortrait => MenuAssetReferences.IsAlive() ? MenuAssetReferences!.DefaultPlayerSprite : null;

    public PlayerCard? Card { get; private set; }

    public PlayerCard? GetPlayerCard() => Card;

    /// <summary>The name the log lines use: the first name text, or the card's full name.</summary>
    public string FirstNameText => PlayerName.Count > 0 && PlayerName[0] != null ? PlayerName[0].Value : Card?.FullName ?? "";

    /// <summary>"FullBack" reads "Full Back".</summary>
    public static string PositionName(PlayerPosition.Position position)
    {
        var name = position.ToString();
        var text = new System.Text.StringBuilder(name.Length + 2);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }

    public void SetNewPlayerIndicatorEnabled(bool enable) => _newPlayerAnimationEnabled = enable;

    public void SetAnimationEnabled(bool enable)
    {
        _animator = enable ? GetComponent<UIStateAnimator>() : null;
        if (_animator != null) _animator.Enabled = true;
        _newPlayerAnimationEnabled = enable;
    }

    public void ShowHighlight(bool show)
    {
        foreach (var item in HighlightObjects)
            if (item.IsAlive()) item.SetActive(show);
    }

    public void Refresh() => SetPlayer(Card, InitialFacing.None, false);

    /// <summary>Shows the card; without one only the team name is emptied. The plain view ignores the facing.</summary>
    public virtual void SetPlayer(PlayerCard? card, InitialFacing facing, bool forceCacheThumbnail)
    {
        Card = card;
        if (card == null)
        {
            MatchUIScreens.SetText(OriginalTeamName, "");
            return;
        }
        // Names are typed by users: no markup of them is drawn.
        foreach (var text in PlayerName) SetPlain(text, card.FullName);
        SetPlain(FirstName, card.FirstName ?? "");
        SetPlain(LastName, card.LastName ?? "");
        MatchUIScreens.SetText(Position, PositionName(card.Position));
        ShowRarity(card);
        SetPlain(OriginalTeamName, card.OriginalTeamName ?? "");
        if (Nationality.IsAlive())
        {
            var flag = MenuAssetReferences.IsAlive() ? MenuAssetReferences!.GetFlagSprite(card.HomeCountry) : null;
            Nationality!.GameObject.SetActive(flag != null);
            if (flag != null) Nationality.Sprite = flag;
        }
        bool injured = card.IsInjured(false);
        if (InjuredIcon.IsAlive()) InjuredIcon!.GameObject.SetActive(injured);
        MatchUIScreens.SetText(InjuredMatches, card.InjuredMatches.ToString(CultureInfo.InvariantCulture));
        if (RoleObject.IsAlive()) RoleObject!.SetActive(card.GetSquadRole(Deck.GetActiveDeck()) == RugbyConstants.SquadRole.Captain);
        MatchUIScreens.SetText(Overall, ShownOverall(card.Overall).ToString(CultureInfo.InvariantCulture));
        MatchUIScreens.SetText(MaxPotential, card.CurrentPotential.ToString(CultureInfo.InvariantCulture));
        MatchUIScreens.SetText(UltimateMaxPotential, card.Potential.ToString(CultureInfo.InvariantCulture));
        if (CurrentRarityType.IsAlive() && Localization.GetOrEmpty(kCategoryRatingKey) is { Length: > 0 } category)
            CurrentRarityType!.Value = category.Replace("{CATEGORY}", DerirIvav.Card.GetRarityName(card.RarityType), StringComparison.Ordinal);
        MatchUIScreens.SetText(Weight, card.Weight.ToString("0.#", CultureInfo.InvariantCulture));
        MatchUIScreens.SetText(PlayingPosition, card.Position.ToString());
        MatchUIScreens.SetText(ShirtNumber, card.ShirtNumber.ToString(CultureInfo.InvariantCulture));
        ShowAttribute(card.Speed, Speed, SpeedBar, SpeedSlider);
        ShowAttribute(card.Stamina, Stamina, StaminaBar, StaminaSlider);
        ShowAttribute(card.TackleSkill, TackleSkill, TackleSkillBar, TackleSkillSlider);
        ShowAttribute(card.Technique, Technique, TechniqueBar, TechniqueSlider);
        ShowAttribute(card.Kicking, Kicking, KickingBar, KickingSlider);
        ShowAttribute(card.Power, Power, PowerBar, PowerSlider);
        ShowAttribute(card.Mental, Mental, MentalBar, MentalSlider);
        bool outOfContract = !injured && card.IsOutOfContract(false);
        var status = injured ? InjuredColour : outOfContract ? OutOfContractColour : Color.White;
        foreach (var image in StatusColourImages)
            if (image.IsAlive()) image.Color = status;
        foreach (var item in StatusObjects)
            if (item.IsAlive()) item.SetActive(injured || outOfContract);
        if (_newPlayerAnimationEnabled)
            foreach (var item in NewPlayerObjects)
                if (item.IsAlive()) item.SetActive(card.JustAdded);
        RefreshThumbnail(forceCacheThumbnail);
    }

    /// <summary>
    /// Asks the portrait cache of the card's build for its player in the home kit of the club it came from; the answer
    /// may come frames later and is dropped when the view shows another card by then. Only a shown view asks, unless forced.
    /// </summary>
    public void RefreshThumbnail(bool force)
    {
        if (!force && !IsActiveAndEnabled) return;
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise)
        {
            PlayerFace?.GameObject.SetActive(false);
            return;
        }
        var card = Card;
        var team = card?.GetOriginalTeam(franchise.OriginalSource);
        var player = team?.FindPlayerById(card!.OriginalPlayerId);
        var cache = player?.Appearance.BodyType switch
        {
            PlayerAppearance.PlayerBuild.Forward => ForwardThumbnailCache,
            PlayerAppearance.PlayerBuild.Back => BackThumbnailCache,
            _ => null,
        };
        if (player == null || !cache.IsAlive())
        {
            _portrait.Release(PlayerFace, DefaultPortrait);
            return;
        }
        _portrait.Ask(cache!, player, team!.HomeKit, ThumbnailWidth, ThumbnailHeight, () => !IsDestroyed && ReferenceEquals(card, Card), handle => Thumbnail = handle);
    }

    protected override void OnEnable()
    {
        if (Card != null) RefreshThumbnail(false);
    }

    protected override void OnDisable() => _portrait.Release(PlayerFace, DefaultPortrait);

    protected override void OnDestroy()
    {
        _portrait.Release(PlayerFace, DefaultPortrait);
        _animator = null;
        _forwardCache = _backCache = null;
    }

    /// <summary>The overall a card shows: rounded down, so 59.999 reads 59.</summary>
    public static int ShownOverall(float overall) => (int)MathF.Floor(overall);

    private static void SetPlain(Text? text, string value)
    {
        if (!text.IsAlive()) return;
        text!.SupportRichText = false;
        text.Value = value;
    }

    private static void ShowAttribute(int value, Text? text, Image? bar, Slider? slider)
    {
        MatchUIScreens.SetText(text, value.ToString(CultureInfo.InvariantCulture));
        if (bar.IsAlive()) bar!.FillAmount = value / 100f;
        if (slider.IsAlive()) slider!.Value = value * 0.01f;
    }

    private List<GameObject>[] DecorationSets() =>
    [
        InitialObjects, CommonObjects, BronzeObjects, SilverObjects, GoldObjects, LegendaryObjects,
        InitialObjectsNat, CommonObjectsNat, BronzeObjectsNat, SilverObjectsNat, GoldObjectsNat, LegendaryObjectsNat,
        InitialObjectsSN, CommonObjectsSN, BronzeObjectsSN, SilverObjectsSN, GoldObjectsSN, LegendaryObjectsSN,
    ];

    /// <summary>Which of the eighteen decoration sets a card shows: club cards the plain ones, others by country.</summary>
    public static int DecorationSetIndex(PlayerCard card)
    {
        int family = card.PlayerType == PlayerCard.PlayerCardType.Club ? 0
            : card.HomeCountry is RugbyConstants.Country.NewZealand or RugbyConstants.Country.Australia ? 2 : 1;
        return family * 6 + (int)card.RarityType;
    }

    private void ShowRarity(PlayerCard card)
    {
        var colour = DerirIvav.Card.GetRarityUIColour(card.RarityType);
        var contrast = DerirIvav.Card.GetRarityUIContrastColour(card.RarityType);
        if (RarityBackground.IsAlive()) RarityBackground!.Color = colour;
        foreach (var image in CardColour)
            if (image.IsAlive()) image.Color = colour;
        foreach (var text in TextColour)
            if (text.IsAlive()) text.Color = contrast;
        var sets = DecorationSets();
        int shown = DecorationSetIndex(card);
        for (int i = 0; i < sets.Length; i++)
            foreach (var item in sets[i])
                if (item.IsAlive()) item.SetActive(false);
        if (shown < sets.Length)
            foreach (var item in sets[shown])
                if (item.IsAlive()) item.SetActive(true);
        int rarity = (int)card.RarityType;
        if (FaceMask.IsAlive() && rarity < MaskSource.Count) FaceMask!.Sprite = MaskSource[rarity];
    }

    /// <summary>Turns the card: an unfinished turn reverses from where it stands.</summary>
    public void RotateCard(bool toAttributes)
    {
        if (_animator == null || !GameObject.ActiveInHierarchy) return;
        _animator.Speed = 0.9f + Rng.Value * 0.2f;
        float t = Math.Clamp(_animator.NormalizedTime, 0f, 1f);
        _animator.Play(toAttributes ? kTurnToAttributes : kTurnToPlayer, t > 0f ? 1f - t : 0f);
        ShowTurnSide();
    }

    /// <summary>Puts the card on that side at once.</summary>
    public void ShowFace(bool front)
    {
        if (_animator == null || !GameObject.ActiveInHierarchy) return;
        _animator.Play(front ? kTurnToPlayer : kTurnToAttributes, 1f);
        ShowTurnSide();
    }

    /// <summary>Whether the attribute side is the one showing (past the middle of a turn towards it).</summary>
    public bool ShowingAttributes
    {
        get
        {
            if (_animator == null) return false;
            float t = _animator.NormalizedTime;
            return _animator.IsInState(kTurnToAttributes) ? t >= 0.5f : _animator.IsInState(kTurnToPlayer) && t < 0.5f;
        }
    }

    protected override void Update()
    {
        if (_animator != null) ShowTurnSide();
    }

    // The sides swap while the card is edge-on, so neither is seen mirrored.
    private void ShowTurnSide()
    {
        bool attributes = ShowingAttributes;
        if (FaceSide.IsAlive() && FaceSide!.ActiveSelf == attributes) FaceSide.SetActive(!attributes);
        if (AttributeSide.IsAlive() && AttributeSide!.ActiveSelf != attributes) AttributeSide.SetActive(attributes);
    }
}

/// <summary>A card view that also shows the card's full potential; a missing card leaves what it shows.</summary>
public class StatsPlayerView : PlayerCardView
{
    public override void SetPlayer(PlayerCard? card, InitialFacing facing, bool forceCacheThumbnail)
    {
        if (card == null) return;
        base.SetPlayer(card, facing, forceCacheThumbnail);
        MatchUIScreens.SetText(UltimateMaxPotential, card.Potential.ToString(CultureInfo.InvariantCulture));
    }
}
