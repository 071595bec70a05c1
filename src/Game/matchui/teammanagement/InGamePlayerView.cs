/*
 * Fills a squad card from an InGamePlayerData and looks after the portrait it holds. SetPlayer
 * writes the texts, bars, colours and swap marks at once but does not ask for a portrait, so a
 * caller follows it with RefreshThumbnail, which reads the player SetPlayer stored. The portrait
 * arrives through a callback and goes into the Thumbnail setter, which passes it to the
 * PortraitHolder. SetSlotType is independent of the player and handles the squad number and its
 * colours.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// One player's card on the in-match squad screens: portrait, name, position, overall, weight, attributes,
/// condition and the marks of a swapped player. Every element is optional. The portrait comes from the forward or back
/// portrait cache, found by name, and its hold is released when it is replaced, the card is disabled or destroyed.
/// </summary>
public class InGamePlayerView : Component
{
    public Text[] PlayerName = [];
    public Text[] TextColour = [];
    public Image[] CardColour = [];
    public Image[] StatusColourImages = [];
    public GameObject[] SubbedObjects = [];
    public Text? OriginalTeamName, Overall, PlayingPosition, ShirtNumber, Weight, SquadNumber;
    public Image? PlayerFace, ShirtToRecolour, SquadBackground;
    public GameObject? SlotTypeContainer;
    /// <summary>
    /// Channels are bytes divided by 255 to give fractions, so 0xF5 becomes about 0.96. SetSlotType
    /// uses the starting pair for a starter and the bench pair for any other slot it shows.
    /// </summary>
    public Color StartingBackgroundColour = new(0xF5 / 255f, 0xC5 / 255f, 0x18 / 255f);
    public Color StartingTextColour = new(0x1B / 255f, 0x24 / 255f, 0x30 / 255f);
    public Color BenchBackgroundColour = new(0x3A / 255f, 0x47 / 255f, 0x58 / 255f);
    public Color BenchTextColour = new(0xF2 / 255f, 0xF4 / 255f, 0xF7 / 255f);
    public Text? TackleSkill, Speed, Stamina, Technique, Kicking, Power, Mental;
    public Image? TackleSkillBar, SpeedBar, StaminaBar, TechniqueBar, KickingBar, PowerBar, MentalBar;
    public Slider? ConditionSlider;
    /// <summary>The condition as a filled bar, where a slider would take the card's drags.</summary>
    public Image? ConditionBar;
    public string ForwardThumbnailCacheName = PlayerThumbnailsCache.kForwardCacheName;
    public string BackThumbnailCacheName = PlayerThumbnailsCache.kBackCacheName;
    public int ThumbnailWidth = 256, ThumbnailHeight = 128;
    public Sprite? DefaultPlayerSprite;

    private InGamePlayerData? _player;
    private PlayerThumbnailsCache? _forwardCache, _backCache;
    private readonly PortraitHolder _portrait = new();

    /// <summary>
    /// Looked up by name on first use and again once the kept cache is no longer alive. The lookup
    /// may still yield nothing usable, so RefreshThumbnail checks the result.
    /// </summary>
    public PlayerThumbnailsCache? ForwardThumbnailCache => _forwardCache.IsAlive() ? _forwardCache : _forwardCache = PlayerThumbnailsCache.GetCache(ForwardThumbnailCacheName);
    public PlayerThumbnailsCache? BackThumbnailCache => _backCache.IsAlive() ? _backCache : _backCache = PlayerThumbnailsCache.GetCache(BackThumbnailCacheName);

    /// <summary>The held portrait; setting it releases the one held before.</summary>
    public PlayerThumbnailsCache.PlayerThumbnail? Thumbnail
    {
        get => _portrait.Held;
        set => _portrait.Hold(value, PlayerFace, DefaultPlayerSprite);
    }

    public InGamePlayerData? GetPlayer() => _player;

    public virtual void SetPlayer(InGamePlayerData? data, bool forceCacheThumbnail = false)
    {
        // Stored even when it carries no data, so GetPlayer returns what was last set and a
        // portrait still on its way for the previous player is recognised as outdated.
        _player = data;
        var player = data?.Player;
        var playerData = data?.Data;
        // Data is null for a null argument and also for a player that is no longer alive; both
        // empty the card and give up its portrait. Past this block, data is known not to be null.
        if (playerData == null)
        {
            if (OriginalTeamName.IsAlive()) OriginalTeamName!.Value = "";
            foreach (var name in PlayerName) MatchUIScreens.SetText(name, "");
            MatchUIScreens.SetText(Overall, "");
            MatchUIScreens.SetText(PlayingPosition, "");
            SetSubbed(false);
            Thumbnail = null;
            return;
        }
        foreach (var name in PlayerName) MatchUIScreens.SetText(name, playerData.FullName);
        // Rounded down, so a rating of 78.9 shows as 78.
        MatchUIScreens.SetText(Overall, MatchUIScreens.Number((int)MathF.Floor(playerData.GetKeyAttributesRating())));
        // At most one decimal, with a point in every language: 98.5 stays "98.5" and 102 has no
        // decimal.
        MatchUIScreens.SetText(Weight, playerData.Weight.ToString("0.#", CultureInfo.InvariantCulture));
        MatchUIScreens.SetText(PlayingPosition, playerData.PreferredPosition.ToString());
        MatchUIScreens.SetText(ShirtNumber, MatchUIScreens.Number(playerData.ShirtNumber));
        Attribute(Speed, SpeedBar, playerData.Speed);
        Attribute(Stamina, StaminaBar, playerData.Stamina);
        Attribute(TackleSkill, TackleSkillBar, playerData.TackleSkill);
        Attribute(Technique, TechniqueBar, playerData.Technique);
        Attribute(Kicking, KickingBar, playerData.Kicking);
        Attribute(Power, PowerBar, playerData.Power);
        Attribute(Mental, MentalBar, playerData.Mental);
        foreach (var image in StatusColourImages)
            if (image.IsAlive()) image.Color = Color.White;
        SetSubbed(data!.Substituted);
        // The shirt takes the kit the team is wearing now, while the portrait is asked for in the
        // home kit. Without a team or kit the shirt keeps its colour.
        var kit = player.IsAlive() && player!.Team.IsAlive() ? player.Team!.TeamData?.ActiveKit : null;
        if (ShirtToRecolour.IsAlive() && kit != null) ShirtToRecolour!.Color = kit.BaseColour;
        var stats = player.IsAlive() ? player!.PlayerStats ?? player.GetComponent<PlayerStats>() : null;
        // Condition 80 gives 0.8; a player without stats is shown with a full bar.
        float condition = stats.IsAlive() ? stats!.Condition / 100f : 1f;
        // Set without notifying, so filling the card does not fire the slider's change listeners.
        if (ConditionSlider.IsAlive()) ConditionSlider!.SetValueWithoutNotify(condition);
        if (ConditionBar.IsAlive()) ConditionBar!.FillAmount = condition;
    }

    /// <summary>
    /// Shows the value as a number and as a fraction of 100: 75 gives "75" and a fill of 0.75. The
    /// divisor is a float because whole-number division would give 0 for any value below 100.
    /// </summary>
    private static void Attribute(Text? text, Image? bar, byte value)
    {
        MatchUIScreens.SetText(text, MatchUIScreens.Number(value));
        if (bar.IsAlive()) bar!.FillAmount = value / 100f;
    }

    /// <summary>
    /// Reads the same player again after his values change. The portrait is not asked for again,
    /// and one still on its way stays valid because the stored object is the same.
    /// </summary>
    public void Refresh() => SetPlayer(_player);

    /// <summary>
    /// Changes the marks alone, not the player's Substituted flag, so the next SetPlayer or Refresh
    /// sets them from that flag again.
    /// </summary>
    public void SetSubbed(bool subbed)
    {
        if (subbed && _player?.Data is { } data) Log.Info($"Setting {data.FullName} as subbed");
        foreach (var mark in SubbedObjects)
            if (mark.IsAlive()) mark.SetActive(subbed);
    }

    public void SetSlotType(RugbyConstants.SlotType slotType, int squadNumber)
    {
        if (!SlotTypeContainer.IsAlive()) return;
        // A collection card has no squad slot: the container is hidden and squadNumber is ignored.
        SlotTypeContainer!.SetActive(slotType != RugbyConstants.SlotType.Collection);
        if (slotType == RugbyConstants.SlotType.Collection) return;
        bool starter = slotType == RugbyConstants.SlotType.Starter;
        if (SquadNumber.IsAlive())
        {
            SquadNumber!.Value = MatchUIScreens.Number(squadNumber);
            SquadNumber.Color = starter ? StartingTextColour : BenchTextColour;
        }
        if (SquadBackground.IsAlive()) SquadBackground!.Color = starter ? StartingBackgroundColour : BenchBackgroundColour;
    }

    /// <summary>
    /// Asks the forward or back cache (by build) for the shown player's portrait in his team's home kit; the answer
    /// may come frames later, and is dropped when the card shows someone else by then.
    /// </summary>
    public void RefreshThumbnail(bool forceCache = false)
    {
        var data = _player?.Data;
        if (data == null)
        {
            Thumbnail = null;
            return;
        }
        // Any build other than Forward uses the back cache.
        var cache = data.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward ? ForwardThumbnailCache : BackThumbnailCache;
        if (!cache.IsAlive()) return;
        var team = _player!.Player.IsAlive() ? _player.Player!.Team : null;
        var kit = team.IsAlive() ? team!.TeamData?.HomeKit : null;
        // The answer is matched against this object by reference, so a new InGamePlayerData set in
        // the meantime makes it outdated even if it wraps the same player.
        var shown = _player;
        _portrait.Ask(cache!, data, kit, ThumbnailWidth, ThumbnailHeight, () => !IsDestroyed && ReferenceEquals(shown, _player), handle => Thumbnail = handle);
    }

    protected override void OnDisable()
    {
        // Enabling the card does not bring the portrait back by itself; RefreshThumbnail has to be
        // called again.
        _portrait.Release(PlayerFace, DefaultPlayerSprite);
    }

    protected override void OnDestroy()
    {
        _portrait.Release(PlayerFace, DefaultPlayerSprite);
        _forwardCache = _backCache = null;
    }
}
