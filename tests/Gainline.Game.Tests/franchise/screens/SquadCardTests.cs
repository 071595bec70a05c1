/*
 * Tests the squad's card views and their helpers in isolation, each on game objects assembled in
 * the test with only the labels, bars and sides it reads. Simple rules such as set index, rounding
 * and signed differences are checked through direct calls with worked rows. The compare area, the
 * turning card and the shirt overlay are followed through several steps, where each step starts
 * from the state the last one left. The headless host supplies the frames that the turn needs.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Rarity = DerirIvav.Card.Rarity;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>What a squad card and the player popup show: decoration sets, attributes, overall, status and the comparison.</summary>
public sealed class SquadCardTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The index is the kind's block of six plus 4 for these gold cards: International is block 2,
    /// so 16, Six Nations block 1, so 10, and Club block 0, so 4. The club row uses the same
    /// country as the international one, which shows that the kind decides the block there.
    /// </summary>
    [Theory]
    [InlineData(PlayerCard.PlayerCardType.International, RugbyConstants.Country.NewZealand, 2 * 6 + 4)]
    [InlineData(PlayerCard.PlayerCardType.SixNations, RugbyConstants.Country.Wales, 1 * 6 + 4)]
    [InlineData(PlayerCard.PlayerCardType.Club, RugbyConstants.Country.NewZealand, 0 * 6 + 4)]
    public void A_gold_card_takes_the_decoration_set_of_its_kind_and_country(PlayerCard.PlayerCardType type, RugbyConstants.Country country, int set)
    {
        var card = CardFixture.Card(PlayerPosition.Position.Centre, rarity: Rarity.Gold);
        card.PlayerType = type;
        card.HomeCountry = country;
        Assert.Equal(set, PlayerCardView.DecorationSetIndex(card));

        // One object stands for each gold list, so exactly one of the three may be active after
        // SetPlayer.
        var view = new GameObject("View").AddComponent<PlayerCardView>();
        var plain = new GameObject("Plain");
        var nat = new GameObject("Nat");
        var sn = new GameObject("SN");
        view.GoldObjects = [plain];
        view.GoldObjectsNat = [nat];
        view.GoldObjectsSN = [sn];
        view.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
        Assert.Equal([set == 4, set == 10, set == 16], new[] { plain.ActiveSelf, nat.ActiveSelf, sn.ActiveSelf });
    }

    [Fact]
    public void An_attribute_shows_its_value_bar_and_slider_and_an_injured_card_its_count_icon_and_colour()
    {
        var card = CardFixture.Card(PlayerPosition.Position.Prop);
        card.Speed = 57;
        card.InjuredMatches = 3;
        var root = new GameObject("View");
        var view = root.AddComponent<PlayerCardView>();
        view.Speed = UIBuild.Label(root.Transform, "Speed", "", 14, new Vector2(40, 20));
        view.SpeedBar = UIBuild.Image(root.Transform, "SpeedBar", Gainline.Engine.Rendering.Color.White, new Vector2(40, 8));
        view.SpeedSlider = UIBuild.Slider(root.Transform, "SpeedSlider", new Vector2(40, 8));
        view.InjuredMatches = UIBuild.Label(root.Transform, "Injured", "", 14, new Vector2(40, 20));
        view.InjuredIcon = UIBuild.Image(root.Transform, "InjuredIcon", Gainline.Engine.Rendering.Color.White, new Vector2(20, 20));
        var status = UIBuild.Image(root.Transform, "Status", Gainline.Engine.Rendering.Color.Black, new Vector2(20, 20));
        view.StatusColourImages = [status];
        view.PlayerName = [UIBuild.Label(root.Transform, "Name", "", 14, new Vector2(40, 20))];
        // A name that carries markup must be drawn as typed, so the view has to switch rich text
        // off on the name label.
        card.FirstName = "<b>Bold</b>";
        view.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
        Assert.Equal("57", view.Speed.Value);
        // Attributes run on a scale of 100 and the bar on a scale of 1: 57 fills 0.57.
        Assert.Equal(0.57f, view.SpeedBar.FillAmount, 4);
        Assert.Equal(0.57f, view.SpeedSlider.Value, 4);
        Assert.Equal("3", view.InjuredMatches.Value);
        Assert.True(view.InjuredIcon.GameObject.ActiveSelf);
        Assert.Equal(view.InjuredColour, status.Color);
        Assert.False(view.PlayerName[0].SupportRichText);
    }

    /// <summary>
    /// Even 59.999 shows 59, so a card never appears to have reached a level it has not.
    /// </summary>
    [Theory]
    [InlineData(59.999f, 59)]
    [InlineData(73.9f, 73)]
    [InlineData(60f, 60)]
    public void The_overall_is_rounded_down(float overall, int shown) => Assert.Equal(shown, PlayerCardView.ShownOverall(overall));

    /// <summary>
    /// Unlike a single card's overall, 71.75 goes up to 72. The two halves show the tie rule: 72.5
    /// goes down to 72 and 73.5 up to 74, both even.
    /// </summary>
    [Theory]
    [InlineData(71.75f, 72)]
    [InlineData(72.5f, 72)]
    [InlineData(73.5f, 74)]
    public void A_lines_average_rounds_to_the_nearest_with_halves_to_even(float average, int shown) =>
        Assert.Equal(shown, DerirIvav.TeamManagement.LineOverall(average));

    /// <summary>
    /// The difference is second minus first, with a plus sign for zero. The base slider takes the
    /// lower of the two, so 70 against 65 gives 0.65 and 40 against 62 gives 0.40.
    /// </summary>
    [Theory]
    [InlineData(70, 65, "-5", 0.65f)]
    [InlineData(65, 65, "+0", 0.65f)]
    [InlineData(40, 62, "+22", 0.40f)]
    public void The_popup_compares_the_second_card_with_the_first(int first, int second, string difference, float baseValue)
    {
        var root = new GameObject("Bar");
        var bar = new PlayerInfoPopup.CompareAttributeBar
        {
            BaseSlider = UIBuild.Slider(root.Transform, "Base", new Vector2(40, 8)),
            WorseBar = UIBuild.Image(root.Transform, "Worse", Gainline.Engine.Rendering.Color.White, new Vector2(40, 8)),
            BetterBar = UIBuild.Image(root.Transform, "Better", Gainline.Engine.Rendering.Color.White, new Vector2(40, 8)),
            Difference = UIBuild.Label(root.Transform, "Difference", "", 14, new Vector2(40, 20)),
        };
        bar.Compare(first, second);
        Assert.Equal(difference, bar.Difference.Value);
        Assert.Equal(baseValue, bar.BaseSlider.Value, 4);
        // WorseBar holds the first value and BetterBar the second whichever is higher; in the
        // first row the bar named better has the lower fill.
        Assert.Equal(first * 0.01f, bar.WorseBar.FillAmount, 4);
        Assert.Equal(second * 0.01f, bar.BetterBar.FillAmount, 4);
    }

    [Fact]
    public void A_stats_view_shows_the_full_potential_and_keeps_its_card_when_given_none()
    {
        var root = new GameObject("Stats");
        var view = root.AddComponent<StatsPlayerView>();
        view.UltimateMaxPotential = UIBuild.Label(root.Transform, "Potential", "", 14, new Vector2(40, 20));
        var card = CardFixture.Card(PlayerPosition.Position.Lock);
        card.Potential = 88;
        view.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
        // A null card is ignored by this view: the card and the potential label set by the call
        // before must both survive.
        view.SetPlayer(null, PlayerCardView.InitialFacing.None, false);
        Assert.Same(card, view.GetPlayerCard());
        Assert.Equal("88", view.UltimateMaxPotential.Value);
    }

    [Fact]
    public void A_slot_dropped_on_the_compare_area_is_compared_and_dragging_it_off_ends_the_comparison()
    {
        var area = new GameObject("Compare").AddComponent<ComparePlayerArea>();
        area.ComparePlayer = new GameObject("Card", area.Transform).AddComponent<PlayerCardView>();
        area.SquadContainer = new GameObject("Squad", area.Transform);
        var compared = new List<PlayerCard?>();
        // Records each raised value in order, null included, so the list shows both what was
        // compared and that nothing extra was announced.
        area.ComparisonChanged += compared.Add;
        var slot = new GameObject("Slot").AddComponent<DragDropPlayerContainer>();
        slot.PlayerView = new GameObject("SlotCard", slot.Transform).AddComponent<PlayerCardView>();
        var card = CardFixture.Card(PlayerPosition.Position.Wing);
        slot.PlayerView.SetPlayer(card, PlayerCardView.InitialFacing.None, false);

        // An object without a player container is ignored: no event is raised and the comparison
        // stays empty.
        area.OnDrop(new PointerEventData(null) { PointerDrag = new GameObject("NotASlot") });
        Assert.Empty(compared);
        area.OnDrop(new PointerEventData(null) { PointerDrag = slot.GameObject });
        Assert.Same(card, area.Card);
        Assert.True(area.ComparePlayer.GameObject.ActiveSelf);
        // Not in any squad: no squad number.
        Assert.False(area.SquadContainer.ActiveSelf);
        // Ending a drag that began on the area clears the comparison, which is announced as null,
        // and hides the card.
        area.OnEndDrag(new PointerEventData(null));
        Assert.Equal([card, null], compared);
        Assert.False(area.ComparePlayer.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a card with two sides, the face showing, and the two turn states the view looks up by
    /// name. PingPong takes the horizontal scale from 1 to 0 and back within the 0.4 seconds, so
    /// the card is edge-on at half time, where a change of sides cannot be seen.
    /// </summary>
    private static (PlayerCardView View, UIStateAnimator Animator, GameObject Face, GameObject Attributes) TurningCard()
    {
        var root = new GameObject("Card");
        root.AddComponent<RectTransform>();
        var animator = root.AddComponent<UIStateAnimator>();
        animator.States =
        [
            new UIAnimatorState { Name = PlayerCardView.kTurnToAttributes, Duration = 0.4f, ToScale = new Vector2(0f, 1f), PingPong = true },
            new UIAnimatorState { Name = PlayerCardView.kTurnToPlayer, Duration = 0.4f, ToScale = new Vector2(0f, 1f), PingPong = true },
        ];
        var view = root.AddComponent<PlayerCardView>();
        view.FaceSide = new GameObject("Face", root.Transform);
        view.AttributeSide = new GameObject("Attributes", root.Transform);
        view.AttributeSide.SetActive(false);
        return (view, animator, view.FaceSide, view.AttributeSide);
    }

    [Fact]
    public void A_turn_swaps_the_sides_edge_on_and_a_turn_asked_halfway_reverses_from_there()
    {
        var (view, animator, face, attributes) = TurningCard();
        // Without the animator switched on the card does not turn.
        view.RotateCard(true);
        Assert.Null(animator.CurrentStateName);
        view.SetAnimationEnabled(true);

        view.RotateCard(true);
        Assert.True(animator.IsInState(PlayerCardView.kTurnToAttributes));
        Assert.InRange(animator.Speed, 0.9f, 1.1f);
        while (animator.NormalizedTime < 0.4f) _host.Step();
        Assert.True(face.ActiveSelf && !attributes.ActiveSelf, "the sides swapped before the middle");
        while (animator.NormalizedTime < 0.5f) _host.Step();
        // One further frame, so that the view has run with the animator already at or past the
        // middle.
        _host.Step();
        Assert.True(!face.ActiveSelf && attributes.ActiveSelf, "the sides did not swap at the middle");
        Assert.True(view.ShowingAttributes);

        // Asked back past the middle at t: the other turn from 1 - t, so the card stands where it was.
        float t = animator.NormalizedTime;
        float scale = view.Transform.LocalScale.X;
        view.RotateCard(false);
        Assert.True(animator.IsInState(PlayerCardView.kTurnToPlayer));
        // For example, a turn stopped at 0.55 continues as the other turn from 0.45. The scale
        // curve is symmetrical about the middle, so the width is the same at both points and the
        // card does not jump.
        Assert.Equal(1f - t, animator.NormalizedTime, 4);
        Assert.Equal(scale, view.Transform.LocalScale.X, 4);
        // The reversed turn starts before its own middle, so the attributes stay up until it
        // crosses 0.5 again.
        Assert.True(view.ShowingAttributes);
        _host.RunSeconds(1f);
        Assert.True(face.ActiveSelf && !attributes.ActiveSelf);
        Assert.Equal(1f, view.Transform.LocalScale.X, 4);

        // Shown on a side at once.
        view.ShowFace(false);
        // ShowFace ends a running turn and leaves the scale at full width; otherwise a card could
        // stay narrowed.
        Assert.False(animator.IsPlaying);
        Assert.True(attributes.ActiveSelf && !face.ActiveSelf);
        Assert.Equal(1f, view.Transform.LocalScale.X, 4);
        view.ShowFace(true);
        Assert.True(face.ActiveSelf && !attributes.ActiveSelf);
    }

    [Fact]
    public void An_overlay_panel_is_mapped_onto_its_zone_and_an_empty_zone_is_refused()
    {
        var renderer = new GameObject("Shirt").AddComponent<Gainline.Engine.Rendering.MeshRenderer>();
        var material = new Gainline.Engine.Rendering.Material(Gainline.Engine.Rendering.Shader.Lit);
        renderer.SharedMaterial = material;
        var zone = new PlayerInfoPanel.TextureRemapZone { XMinimum = 0.25f, YMinimum = 0.5f, XMaximum = 0.75f, YMaximum = 1f };
        // Panel (1, 2) of a 4 x 4 atlas over the upper middle of the shirt.
        PlayerInfoPanel.SetPlayerInformationPanel(zone, 1, 2, 4, 4, renderer);
        // Scale is the panel's size over the zone's: 0.25 / 0.5 = 0.5 on both axes. The offset is
        // the panel's start less the scaled zone start, 0.125 and 0.25. Check across: the zone's
        // left edge 0.25 maps to 0.25 * 0.5 + 0.125 = 0.25, where column 1 begins, and its right
        // edge 0.75 maps to 0.5, where it ends.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f - 0.5f * 0.25f, 0.5f - 0.5f * 0.5f), material.GetVector(KitData.kOverlayTexture + "_ST"));
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 1f), material.GetVector("_RemapZone"));

        // The zone has no width, so the scale would divide by zero; the next call has an atlas of
        // zero columns. Both must leave the material with the values of the first call.
        var empty = new PlayerInfoPanel.TextureRemapZone { XMinimum = 0.5f, YMinimum = 0f, XMaximum = 0.5f, YMaximum = 1f };
        PlayerInfoPanel.SetPlayerInformationPanel(empty, 0, 0, 4, 4, renderer);
        PlayerInfoPanel.SetPlayerInformationPanel(zone, 0, 0, 0, 4, renderer);
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 1f), material.GetVector("_RemapZone"));
        // A null renderer is accepted; the call only has to return without throwing.
        PlayerInfoPanel.SetPlayerInformationPanel(zone, 0, 0, 4, 4, null);
    }
}
