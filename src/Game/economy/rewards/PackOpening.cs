using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The full-screen opening of a pack: the pack is torn (a drag across its strip, a tap, or a key), slides away, its
/// cards spread to their places and turn one by one, and a tap closes it. The pack is applied before any of this
/// shows; the scene only shows it, offers to put better players straight into the squad, and announces the
/// currencies that came with it once it closes.
/// </summary>
public sealed class PackOpening : Component, IPackOpening
{
    public enum State { Wrapped = 0, Tearing = 1, SpreadingCards = 2, RevealingCards = 3, CardsRevealed = 4, Finished = 5 }

    public sealed class CurrencyCardInfo
    {
        public CurrencyType Currency;
        public string NameKey = "";
        public Sprite? CardImage;
        public string DesciptionKey = "";
    }

    public const string kSwipeToOpenKey = "Generic/SwipeToOpen";
    public const string kTapToContinueKey = "Generic/TapToContinue";
    /// <summary>How far apart the spread cards' places are, in reference pixels.</summary>
    public const float kCardSpacing = 208f;
    /// <summary>The size the player-card face is laid out at.</summary>
    public static readonly Vector2 kFaceSize = new(240f, 320f);
    /// <summary>The scene's unit of movement in reference pixels: cards move 2 units a frame and arrive within 0.3.</summary>
    public const float kUnitPixels = 10f;
    public const float kMoveUnitsPerFrame = 2f;
    public const float kArrivalUnits = 0.3f;
    public const float kRevealInterval = 0.25f;
    /// <summary>A card whose rarity animation never reports its end counts as revealed this long after its clips' length.</summary>
    public const float kRevealGrace = 1f;
    private const int kTearSegments = 6;

    public string PackTearStateName = "PackTear";
    public string TearParticleStateName = "PackOpeningParticle";
    public string PacketSlideOffStateName = "PackSlideOff";
    public string SlideParticleStateName = "PackSlideParticle";
    public string CardStartStateName = "InitialFlipped";
    public string CardRevealStateName = "RevealFlip";
    public string FingerPointStateName = "Point";
    /// <summary>Only whether it is empty matters: empty shows no rarity animation or particles on a revealed card.</summary>
    public List<string> CardRarityStateName = [];

    public MenuAssetReferences? AssetLookup;
    public TournamentRunner? TournamentRunner;
    public GameObject? PackContainer;
    public GameObject? TearableTop;
    public GameObject? PackBottom;
    public Image? PackTopRenderer;
    public Image? PackBottomRenderer;
    public UIStateAnimator? PackAnimator;
    public UIStateAnimator? ParticleAnimator;
    public GameObject? ButtonContainer;
    public RectTransform? CardContainersParent;
    public RectTransform? CardTargetsParent;
    public GameObject? CardContainerTemplate;
    public GameObject? CardTargetTemplate;
    public GameObject? GenericCardTemplate;
    public GameObject? PlayerCardTemplate;
    public GameObject? CurrencyCardTemplate;
    public UIStateAnimator? FingerAnimator;
    public Image? FingerImage;
    public GameObject? TearParticles;
    public GameObject? SlideParticles;
    public GameObject? AnyCardParticles;
    public GameObject? CashCardParticles;
    public GameObject? PucksCardParticles;
    public Text? TapOrSwipeMessage;
    public GameObject? AddPlayersButton;
    public List<CurrencyCardInfo> CurrencyCardSettings = [];

    /// <summary>Raised when the user leaves the finished scene.</summary>
    public static event Action? PackOpeningCompleteEvent;

    /// <summary>
    /// The currencies kept to announce once the scene has closed; the received-currency popup shows them. Raised after
    /// the cards are gone, never before.
    /// </summary>
    public static event Action<List<Currency.CurrencyPair>>? CurrenciesToAnnounce;

    private int _tearSegments = kTearSegments;
    private State _state;
    private Pack? _rewardPack;
    private int _movedCards;
    private readonly List<RectTransform> _cardContainers = [];
    private readonly List<RectTransform> _cardTargets = [];
    private readonly List<CardItem> _cards = [];
    private readonly List<bool> _arrived = [];
    private readonly List<float> _revealAt = [];
    private readonly List<float> _revealDeadline = [];
    private readonly List<bool> _revealed = [];
    private float _revealClock;
    private List<Currency.CurrencyPair>? _awardCurrencies;
    private Vector2 _packBottomStart;
    private bool _packBottomStartKept;

    public State CurrentState => _state;
    public Pack? Pack => _rewardPack;
    public IReadOnlyList<CardItem> Cards => _cards;
    public int TearSegmentsNeeded => _tearSegments;

    // ---- opening ----

    /// <summary>Generates a pack of the type, reports it, applies it and plays it; the tier plays no part.</summary>
    void IPackOpening.OpenPack(int packType, int tier, int source, List<Currency.CurrencyPair>? pairs) =>
        OpenPack((PackType)packType, tier, (PackSource)source, pairs);

    public Pack? OpenPack(PackType packType, int tier, PackSource source, List<Currency.CurrencyPair>? awardCurrencies) =>
        OpenPack(packType, "", source, awardCurrencies);

    public Pack? OpenPack(PackType packType, string specialId, PackSource source, List<Currency.CurrencyPair>? awardCurrencies)
    {
        _awardCurrencies = awardCurrencies;
        if (FranchiseTeamManager.Instance?.GenerateCardPack(packType, specialId) is not { } pack) return null;
        Play(pack, packType, source, awardCurrencies);
        return pack;
    }

    /// <summary>Reports a pack generated by its caller, applies it once and plays it.</summary>
    public void Play(Pack pack, PackType packType, PackSource source, List<Currency.CurrencyPair>? awardCurrencies)
    {
        _awardCurrencies = awardCurrencies;
        Metrics.PackReceived(packType, source);
        Metrics.PackOpened(pack, source);
        ObjectiveManager.Instance?.OnPackOpened(pack, source);
        SetPack(pack);
        pack.Apply();
        GameObject.SetActive(true);
    }

    /// <summary>Plays a pack its caller has generated on the opening screen; with no screen the pack is reported and applied alone.</summary>
    public static void PlayOrApply(PackOpening? opening, Pack pack, PackType packType, PackSource source)
    {
        if (opening != null)
        {
            opening.Play(pack, packType, source, null);
            return;
        }
        Metrics.PackReceived(packType, source);
        Metrics.PackOpened(pack, source);
        ObjectiveManager.Instance?.OnPackOpened(pack, source);
        pack.Apply();
    }

    /// <summary>Takes a pack its caller has generated, reported and applied, and prepares it wrapped; the caller activates the scene.</summary>
    public void SetPack(Pack pack)
    {
        ClearCards();
        _rewardPack = pack;
        SetStateWrapped();
    }

    private void SetStateWrapped()
    {
        _state = State.Wrapped;
        TearableTop?.SetActive(true);
        PackContainer?.SetActive(true);
        if (TapOrSwipeMessage != null) TapOrSwipeMessage.Value = Localization.GetOrEmpty(kSwipeToOpenKey);
        AddPlayersButton?.SetActive(false);
        if (PackBottom?.GetComponent<RectTransform>() is { } bottom)
        {
            if (!_packBottomStartKept) (_packBottomStart, _packBottomStartKept) = (bottom.AnchoredPosition, true);
            bottom.AnchoredPosition = _packBottomStart;
        }
        if (PackContainer?.GetComponent<RectTransform>() is { } pack)
        {
            pack.Transform.LocalScale = Vector3.One;
            if (pack.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        }
        ButtonContainer?.SetActive(true);
        _movedCards = 0;
        TearParticles?.SetActive(false);
        SlideParticles?.SetActive(false);
        AnyCardParticles?.SetActive(false);
        var cards = _rewardPack?.Cards ?? [];
        for (int i = 0; i < cards.Count; i++) CreateCard(i, cards[i], cards.Count);
        FingerAnimator?.GameObject.SetActive(true);
        if (FingerImage != null) FingerImage.Enabled = true;
    }

    private void CreateCard(int index, Card card, int count)
    {
        if (CardContainerTemplate == null || CardTargetTemplate == null || GenericCardTemplate == null || CardContainersParent == null || CardTargetsParent == null)
        {
            Log.Error("PackOpening: the card templates or their parents are not set.");
            return;
        }
        var container = EngineObject.Instantiate(CardContainerTemplate, CardContainersParent.Transform);
        container.Name = "Card" + index;
        container.Transform.SetAsFirstSibling();
        container.SetActive(true);
        var target = EngineObject.Instantiate(CardTargetTemplate, CardTargetsParent.Transform);
        target.Name = "Target" + index;
        target.SetActive(true);
        var targetRect = target.GetComponent<RectTransform>()!;
        targetRect.AnchoredPosition = new Vector2((index - (count - 1) * 0.5f) * kCardSpacing, 0f);
        var containerRect = container.GetComponent<RectTransform>()!;
        containerRect.AnchoredPosition = Vector2.Zero;

        var generic = EngineObject.Instantiate(GenericCardTemplate, container.Transform);
        generic.Name = "GenericCard";
        var item = generic.GetComponent<CardItem>() ?? generic.AddComponent<CardItem>();
        item.Index = index;
        item.Card = card;
        if (card is PlayerCard player && PlayerCardTemplate != null)
        {
            var face = EngineObject.Instantiate(PlayerCardTemplate, generic.Transform);
            face.Name = "PlayerCard";
            face.SetActive(false);
            item.PlayerCard = face;
            FitFace(face, containerRect);
            if (face.GetComponent<PlayerCardView>() is { } view)
            {
                view.MenuAssetReferences = AssetLookup;
                view.SetPlayer(player, PlayerCardView.InitialFacing.None, false);
            }
        }
        else if (card is CurrencyCard currency)
        {
            var texts = item;
            if (CurrencyCardTemplate != null)
            {
                var face = EngineObject.Instantiate(CurrencyCardTemplate, generic.Transform);
                face.Name = "CurrencyCard";
                face.SetActive(false);
                item.PlayerCard = face;
                if (face.GetComponent<CardItem>() is { } own) texts = own;
            }
            FillCurrencyTexts(texts, currency);
        }
        if (item.CardAnimator != null) item.CardAnimator.Enabled = true;
        generic.SetActive(true);
        _cardContainers.Add(containerRect);
        _cardTargets.Add(targetRect);
        _cards.Add(item);
        _arrived.Add(false);
        _revealAt.Add(float.MaxValue);
        _revealDeadline.Add(float.MaxValue);
        _revealed.Add(false);
    }

    // The player face is laid out at the printed card's size: drawn there and scaled down to the card, so nothing crowds.
    private static void FitFace(GameObject face, RectTransform card)
    {
        if (face.GetComponent<RectTransform>() is not { } rect || card.SizeDelta.X <= 0f) return;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = kFaceSize;
        float scale = card.SizeDelta.X / kFaceSize.X;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void FillCurrencyTexts(CardItem texts, CurrencyCard currency)
    {
        var info = GetCardSettings(currency.Currency);
        if (texts.CardText != null)
            texts.CardText.Value = info != null ? Localization.GetOrEmpty(info.NameKey) : currency.Currency.ToString();
        if (texts.CardAmount != null) texts.CardAmount.Value = currency.Amount.GetLocalisedString();
        if (info == null) return;
        if (texts.CardItemText != null) texts.CardItemText.Value = Localization.GetOrEmpty(info.DesciptionKey);
        if (texts.CardImage != null && info.CardImage != null) texts.CardImage.Sprite = info.CardImage;
    }

    public CurrencyCardInfo? GetCardSettings(CurrencyType currency) => CurrencyCardSettings.FirstOrDefault(e => e.Currency == currency);

    protected override void OnEnable()
    {
        // The front end's keyboard focus stays behind: Enter and Space belong to the pack now.
        EventSystem.Current?.SetSelectedGameObject(null);
        if (_rewardPack != null && AssetLookup?.GetPackSprite(_rewardPack.Type.ToString()) is { } sprite)
        {
            if (PackTopRenderer != null) PackTopRenderer.Sprite = sprite;
            if (PackBottomRenderer != null) PackBottomRenderer.Sprite = sprite;
        }
        foreach (var card in _cards)
            if (card.CardAnimator != null) card.CardAnimator.Play(CardStartStateName);
        if (FingerImage != null) FingerImage.Enabled = true;
        FingerAnimator?.Play(FingerPointStateName);
    }

    protected override void OnDisable()
    {
        ClearCards();
        if (_awardCurrencies is { } currencies)
        {
            _awardCurrencies = null;
            CurrenciesToAnnounce?.Invoke(currencies);
            // The front end's received-currency popup, when there is one, shows them.
            MenuNavigation.Instance?.GenericErrorPopup?.CurrencyReceivedPopup?.Show(currencies);
        }
    }

    private void ClearCards()
    {
        foreach (var item in _cards)
            if (item.IsAlive()) EngineObject.Destroy(item.GameObject);
        foreach (var container in _cardContainers)
            if (container.IsAlive()) EngineObject.Destroy(container.GameObject);
        foreach (var target in _cardTargets)
            if (target.IsAlive()) EngineObject.Destroy(target.GameObject);
        _cards.Clear();
        _cardContainers.Clear();
        _cardTargets.Clear();
        _arrived.Clear();
        _revealAt.Clear();
        _revealDeadline.Clear();
        _revealed.Clear();
    }

    // ---- the sequence ----

    /// <summary>Starts tearing once the drag has torn enough segments, and only while wrapped.</summary>
    public void TearSegment(int amount)
    {
        if (amount >= _tearSegments && _state == State.Wrapped) SetStateTearing();
    }

    private void SetStateTearing()
    {
        _state = State.Tearing;
        ButtonContainer?.SetActive(false);
        if (FingerImage != null) FingerImage.Enabled = false;
        PackContainer?.SetActive(true);
        PackAnimator?.Play(PackTearStateName);
        TearParticles?.SetActive(true);
        ParticleAnimator?.Play(TearParticleStateName);
    }

    public void EventTearFinished()
    {
        if (_state != State.Tearing) return;
        TearableTop?.SetActive(false);
        PackAnimator?.Play(PacketSlideOffStateName);
        SlideParticles?.SetActive(true);
        ParticleAnimator?.Play(SlideParticleStateName);
    }

    public void EventSlideFinished()
    {
        if (_state != State.Tearing) return;
        _state = State.SpreadingCards;
        PackContainer?.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.BackPressed || Input.GetButtonDown("Submit")) ButtonPressed();
        switch (_state)
        {
            case State.SpreadingCards: Spread(); break;
            case State.RevealingCards: Reveal(Time.UnscaledDeltaTime); break;
        }
    }

    private void Spread()
    {
        float step = kMoveUnitsPerFrame * kUnitPixels, near = kArrivalUnits * kUnitPixels;
        for (int i = 0; i < _cardContainers.Count; i++)
        {
            if (_arrived[i]) continue;
            var container = _cardContainers[i];
            var to = _cardTargets[i].AnchoredPosition;
            var offset = to - container.AnchoredPosition;
            float distance = offset.Length();
            if (distance > near)
            {
                container.AnchoredPosition += offset / distance * MathF.Min(step, distance);
                continue;
            }
            _arrived[i] = true;
            _movedCards++;
        }
        if (_movedCards < _cardTargets.Count) return;
        _movedCards = 0;
        // Nothing to turn: a pack without cards is done.
        if (_cardTargets.Count == 0)
        {
            SetStateFinished();
            return;
        }
        _state = State.RevealingCards;
        _revealClock = 0f;
        for (int i = 0; i < _cards.Count; i++) _revealAt[i] = i * kRevealInterval;
        Reveal(0f);
    }

    private void Reveal(float delta)
    {
        _revealClock += delta;
        for (int i = 0; i < _cards.Count; i++)
        {
            if (_revealAt[i] <= _revealClock)
            {
                _revealAt[i] = float.MaxValue;
                var animator = _cards[i].CardAnimator;
                float length = animator?.StateLength(CardRevealStateName) ?? 0f;
                if (CardRarityStateName.Count > 0 && animator != null) length += animator.StateLength(RarityStateName(_cards[i]));
                _revealDeadline[i] = _revealClock + length + kRevealGrace;
                if (animator != null) animator.Play(CardRevealStateName);
                else
                {
                    EventCardFlipOnEdge(_cards[i]);
                    EventCardRevealed(_cards[i]);
                }
            }
            else if (_state == State.RevealingCards && !_revealed[i] && _revealDeadline[i] <= _revealClock)
            {
                Log.Warning("PackOpening: card " + i + " never reported its reveal; counted as revealed.");
                CountRevealed(_cards[i]);
            }
        }
    }

    private static string RarityStateName(CardItem item) => (item.Card?.RarityType ?? Card.Rarity.Common).ToString();

    public void EventCardFlipOnEdge(CardItem item)
    {
        if (item.PlayerCard == null) return;
        item.PlayerCard.SetActive(true);
        item.CardInsert?.SetActive(false);
    }

    public void EventCardRevealed(CardItem item)
    {
        if (_state != State.RevealingCards) return;
        // Without rarity animations no end of one will come: the turn itself completes the card.
        if (CardRarityStateName.Count == 0)
        {
            CountRevealed(item);
            return;
        }
        item.CardAnimator?.Play(RarityStateName(item));
        AddParticles(AnyCardParticles, item);
        if (item.Card is CurrencyCard { Currency: CurrencyType.Cash }) AddParticles(CashCardParticles, item);
        if (item.Card is CurrencyCard { Currency: CurrencyType.Pucks }) AddParticles(PucksCardParticles, item);
    }

    private static void AddParticles(GameObject? template, CardItem item)
    {
        if (template == null) return;
        var particles = EngineObject.Instantiate(template, item.Transform);
        particles.Transform.SetAsFirstSibling();
        if (particles.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        particles.SetActive(true);
    }

    public void EventCardRarityAnimFinished(CardItem item) => CountRevealed(item);

    private void CountRevealed(CardItem item)
    {
        if (_state != State.RevealingCards || item.Index < 0 || item.Index >= _revealed.Count || _revealed[item.Index]) return;
        _revealed[item.Index] = true;
        if (++_movedCards >= _cardTargets.Count) SetStateFinished();
    }

    private void SetStateFinished()
    {
        _state = State.Finished;
        if (TapOrSwipeMessage != null) TapOrSwipeMessage.Value = Localization.GetOrEmpty(kTapToContinueKey);
        ButtonContainer?.SetActive(true);
        if (AddPlayersButton == null) return;
        bool show = _rewardPack != null && FranchiseTeamManager.CurrentFranchise is { } franchise && franchise.PackHasPlayersGoodEnoughForSquad(_rewardPack);
        var tutorials = FranchiseTeamManager.CurrentFranchise?.Tutorials;
        if (show && tutorials != null && tutorials.HasEventFired(TutorialConstants.kCardPackAwarded) && !tutorials.HasEventFired(TutorialConstants.kCardPackShowAddPlayers))
        {
            tutorials.AddEvent(TutorialConstants.kCardPackShowAddPlayers);
            FranchiseTeamManager.CurrentFranchise!.Save(null);
            show = false;
        }
        AddPlayersButton.SetActive(show);
    }

    /// <summary>The full-screen button and the back key: tears a wrapped pack, closes a finished one, else nothing.</summary>
    public void ButtonPressed()
    {
        if (_state == State.Wrapped)
        {
            SetStateTearing();
            return;
        }
        if (_state != State.Finished) return;
        GameObject.SetActive(false);
        PackOpeningCompleteEvent?.Invoke();
    }

    /// <summary>Puts each better player of the pack into the squad, then closes as the button does.</summary>
    public void AddPlayersButtonPressed()
    {
        if (_rewardPack != null && FranchiseTeamManager.CurrentFranchise is { } franchise)
        {
            bool any = false;
            foreach (var player in _rewardPack.Cards.OfType<PlayerCard>())
                any |= franchise.AddPlayerToSquadIfBetter(player, false, true) || franchise.AddPlayerToSquadIfBetter(player, false, false)
                    || franchise.AddPlayerToSquadIfBetter(player, true, false);
            if (any) franchise.Save(null);
        }
        ButtonPressed();
    }

    public void OnTutorialShown() => ShowHint(false);

    public void OnTutorialClosed() => ShowHint(true);

    private void ShowHint(bool show)
    {
        if (_state != State.Wrapped) return;
        if (FingerImage != null) FingerImage.Enabled = show;
        TapOrSwipeMessage?.GameObject.SetActive(show);
    }
}

/// <summary>One card of the opening scene: its back, its texts and its animator, whose events it passes to the scene.</summary>
public sealed class CardItem : Component
{
    public int Index = -1;
    public GameObject? CardInsert;
    public Text? CardText;
    public Image? CardImage;
    public Text? CardItemText;
    public Text? CardAmount;
    public UIStateAnimator? CardAnimator;
    /// <summary>The face made for the card: a player card's, or a currency card's.</summary>
    public GameObject? PlayerCard;
    public Card? Card;

    private PackOpening? Opening => GetComponentInParent<PackOpening>(true);

    public void EventCardFlipOnEdge() => Opening?.EventCardFlipOnEdge(this);

    public void EventCardRevealed() => Opening?.EventCardRevealed(this);

    public void EventRarityAnimFinished() => Opening?.EventCardRarityAnimFinished(this);

    public void EventShrinkToCornerFinished() { }

    public void EventSlideOffFinished() { }

    public void EventShrinkToCorner() { }

    public void EventExpandFromCorner() { }
}

/// <summary>The animated pack's events, passed to the scene.</summary>
public sealed class PackTearEventHandler : Component
{
    private PackOpening? Opening => GetComponentInParent<PackOpening>(true);

    public void EventTearFinished() => Opening?.EventTearFinished();

    public void EventSlideFinished() => Opening?.EventSlideFinished();
}

/// <summary>
/// The strip across the pack's top: every drag adds its horizontal movement (in reference pixels, so the window's size
/// does not change how far to drag), and each whole segment torn is told to the scene.
/// </summary>
public sealed class TearStrip : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public float SwipeSegmentWidth = 50f;
    private float _mSwipeCurrent;
    private int _mTornSegments;

    public int TornSegments => _mTornSegments;

    protected override void OnEnable()
    {
        _mSwipeCurrent = 0f;
        _mTornSegments = 0;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) { }

    // A tap on the strip (a press that never became a drag) opens the pack as a tap anywhere does.
    public void OnPointerClick(PointerEventData eventData) => GetComponentInParent<PackOpening>()?.ButtonPressed();

    public void OnDrag(PointerEventData eventData)
    {
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor is > 0f and var s ? s : 1f;
        AddSwipe(MathF.Abs(eventData.Delta.X) / scale);
    }

    public void AddSwipe(float amount)
    {
        if (SwipeSegmentWidth <= 0f) return;
        _mSwipeCurrent += amount;
        int torn = (int)(_mSwipeCurrent / SwipeSegmentWidth);
        if (torn == _mTornSegments) return;
        _mTornSegments = torn;
        GetComponentInParent<PackOpening>()?.TearSegment(torn);
    }
}

/// <summary>Rocks its object gently: two sines of frame-stepped phases give the tilt about x and y.</summary>
public sealed class CardSineWobble : Component
{
    public float SpeedX = 0.03f;
    public float SpeedY = 0.07f;
    public float AmplitudeX = 5f;
    public float AmplitudeY = 2.25f;
    private float _x, _y;

    protected override void Update()
    {
        _x += SpeedX;
        _y += SpeedY;
        Transform.LocalEulerAngles = new Vector3(MathF.Sin(_x) * AmplitudeX, MathF.Sin(_y) * AmplitudeY, 0f);
    }
}

/// <summary>Shows what its camera last drew into its render target in an image, once a frame.</summary>
public sealed class CardCameraPeek : Component
{
    public Camera? Source;
    public Image? Target;
    private Texture2D? _picture;

    protected override void Update()
    {
        if (Source?.TargetTexture is not { } texture || Target == null) return;
        if (_picture == null || _picture.Width != texture.Width || _picture.Height != texture.Height) _picture = new Texture2D(texture.Width, texture.Height);
        var previous = RenderTexture.Active;
        RenderTexture.Active = texture;
        _picture.ReadPixels(new Rect(0, 0, texture.Width, texture.Height), 0, 0);
        _picture.Apply(false);
        RenderTexture.Active = previous;
        if (Target.Sprite?.Texture != _picture)
            Target.Sprite = Sprite.Create(_picture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }
}
