/*
 * Drives the pack opening scene inside a front end rig and checks its path from Wrapped through
 * Tearing, SpreadingCards and RevealingCards to Finished, then its closing. A test hands over a
 * pack with Show or OpenPack, starts the tear by drag, click, key, pad or a direct ButtonPressed,
 * and then steps frames until the state it wants. The rig, the scene and the pad are shared by the
 * helpers and built anew for each test by the constructor. Timing checks count host frames rather
 * than real time, so they rely on the fixed clip lengths and card spacing.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;
using Nimbara.Economy;
using State = DerirIvav.PackOpening.State;

namespace Gainline.Game.Tests.Economy;

/// <summary>The pack opening as the hub places it, over the fixture franchise, driven by drags, clicks, keys and the pad.</summary>
public sealed class PackOpeningTests : IDisposable
{
    /// <summary>Frames from the tap to the finish of the five-card fixture: the clips' lengths and the spread are fixed.</summary>
    private const int kFramesToFinish = 192;

    private readonly FrontEndRig _rig;
    private readonly PackOpening _opening;
    private readonly int _pad;

    /// <summary>
    /// The language is set before the rig is built because tests compare the English texts. The
    /// economy controller is added only if the rig brought none, and the two frames let the hub
    /// start before its pack opening is looked up.
    /// </summary>
    public PackOpeningTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        _pad = _rig.Host.Input.AddGamepad("Xbox 360 Controller");
        _rig.Host.RunFrames(2);
        _opening = GameObject.Find("FrontEndCanvas/Hub")!.GetComponent<FranchiseHub>()!.PackOpening!.GetComponent<PackOpening>()!;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fills the scene before activating it, then runs one frame so that cards and state can be
    /// read. It can be called again on a scene that is already open, which starts over at Wrapped.
    /// </summary>
    private void Show(Pack pack)
    {
        _opening.SetPack(pack);
        _opening.GameObject.SetActive(true);
        _rig.Host.RunFrames(1);
    }

    // Three players of known rarities, then a cash and a pucks card: every clip's length is known.
    private static Pack Five() => new()
    {
        Type = PackType.Gold,
        Cards =
        [
            CardFixture.Card(PlayerPosition.Position.Prop, 60, rarity: Card.Rarity.Bronze), CardFixture.Card(PlayerPosition.Position.Lock, 70, rarity: Card.Rarity.Silver),
            CardFixture.Card(PlayerPosition.Position.Wing, 80, rarity: Card.Rarity.Gold), new CurrencyCard(Card.Rarity.Common) { Currency = CurrencyType.Cash, Amount = 1500 },
            new CurrencyCard(Card.Rarity.Common) { Currency = CurrencyType.Pucks, Amount = 25 },
        ],
    };

    /// <summary>
    /// Makes one card per pair in argument order, so a test can find its second pair at index 1 of
    /// the opening's cards. All are Common, so they share one rarity clip.
    /// </summary>
    private static Pack Currencies(params (CurrencyType Type, int Amount)[] cards) =>
        new() { Type = PackType.Bronze, Cards = cards.Select(c => (Card)new CurrencyCard(Card.Rarity.Common) { Currency = c.Type, Amount = c.Amount }).ToList() };

    // A drag across the strip, in steps past the event system's threshold, so every pixel of it counts.
    private void Drag(float distance)
    {
        // The drag is centred on the strip: 100 units run from 50 left of the centre to 50 right
        // of it, in five moves of 20. The pointer is placed a frame before the button goes down,
        // and the release gets a frame of its own.
        var strip = FlowDriver.Find("PackOpening/Pack/Top/Strip");
        var start = FlowDriver.Centre(strip) - new Vector2(distance * 0.5f, 0f);
        var input = _rig.Host.Input;
        input.MousePosition = start;
        _rig.Host.Step();
        input.SetMouseButton(0, true);
        _rig.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            input.MousePosition = start + new Vector2(distance * i / 5f, 0f);
            _rig.Host.Step();
        }
        input.SetMouseButton(0, false);
        _rig.Host.Step();
    }

    /// <summary>
    /// Counts the frames stepped until the state is reached, or gives -1 at the limit. It steps
    /// before it looks, so the result is at least 1 even if the state already holds, and callers
    /// test for more than 0 to tell success from timeout.
    /// </summary>
    private int FramesUntil(State state, int limit = 600)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            _rig.Host.Step();
            if (_opening.CurrentState == state) return frame;
        }
        return -1;
    }

    [Fact]
    public void Three_drags_of_100_units_tear_the_pack_at_the_end_of_the_third_and_later_drags_do_nothing()
    {
        Show(HubScreens.FixturePack());
        Drag(100);
        Drag(100);
        Assert.Equal(State.Wrapped, _opening.CurrentState);
        // Two drags, 200 units in all, have torn four segments, and the pack still counts as
        // wrapped.
        Assert.Equal(4, FlowDriver.Find("PackOpening/Pack/Top/Strip").GetComponent<TearStrip>()!.TornSegments);
        Drag(100);
        Assert.Equal(State.Tearing, _opening.CurrentState);
        Drag(300);
        Assert.Equal(State.Tearing, _opening.CurrentState);
    }

    [Fact]
    public void A_tap_opens_five_cards_to_finished_in_a_fixed_number_of_frames_the_last_turning_a_second_after_the_first()
    {
        Show(Five());
        Assert.Equal(5, _opening.Cards.Count);
        Assert.Equal("Swipe across the top to open the pack, or tap", FlowDriver.Find("PackOpening/ButtonContainer/Message").GetComponent<Text>()!.Value);
        _rig.Flow.Press("PackOpening/ButtonContainer/Tap");
        Assert.Equal(State.Tearing, _opening.CurrentState);
        Assert.False(FrontEndRig.Showing("PackOpening/ButtonContainer"));

        var turnedAt = new float?[5];
        float clock = 0f;
        int frames = 0;
        // The 600 frame cap turns a scene that gets stuck into a failed assert instead of an
        // endless loop.
        while (_opening.CurrentState != State.Finished && frames < 600)
        {
            _rig.Host.Step();
            frames++;
            clock += _rig.Host.FrameStep;
            // Keeps only the first frame in which a card is seen turning; later frames of the same
            // clip leave the time alone.
            for (int i = 0; i < 5; i++)
                if (turnedAt[i] == null && _opening.Cards[i].CardAnimator!.IsInState("RevealFlip")) turnedAt[i] = clock;
        }
        Assert.Equal(State.Finished, _opening.CurrentState);
        Assert.Equal(kFramesToFinish, frames);
        // Cards start turning 0.25 s apart, so the fifth follows the first by 4 x 0.25 = 1 s. The
        // tolerance leaves room for whole frames.
        Assert.Equal(1f, turnedAt[4]!.Value - turnedAt[0]!.Value, 0.02f);
        // Every card arrived at its place and shows its face.
        for (int i = 0; i < 5; i++)
        {
            var card = _opening.Cards[i];
            Assert.True(card.PlayerCard!.ActiveSelf, $"card {i} still shows its back");
            Assert.False(card.CardInsert!.ActiveSelf);
        }
        Assert.Equal("Tap to continue", FlowDriver.Find("PackOpening/ButtonContainer/Message").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("padB")]
    public void The_back_key_tears_a_wrapped_pack_does_nothing_while_the_cards_spread_and_closes_the_finished_scene(string how)
    {
        int completed = 0;
        void OnComplete() => completed++;
        // The event is static and would outlive this test's scene, so the handler is taken off
        // again in the finally block.
        PackOpening.PackOpeningCompleteEvent += OnComplete;
        try
        {
            Show(HubScreens.FixturePack());
            void Back()
            {
                if (how == "escape") _rig.Flow.Key(KeyCode.Escape);
                else _rig.Flow.PadButton(_pad, 1);
            }
            Back();
            Assert.Equal(State.Tearing, _opening.CurrentState);
            Assert.True(FramesUntil(State.SpreadingCards) > 0);
            Back();
            // Either state is accepted because sending the key takes frames of its own, in which
            // the spread may end. What matters is that the scene neither closed nor jumped to the
            // end.
            Assert.Contains(_opening.CurrentState, new[] { State.SpreadingCards, State.RevealingCards });
            Assert.True(FramesUntil(State.Finished) > 0);
            // Reaching Finished does not raise the event; only closing the scene does, one key
            // press later.
            Assert.Equal(0, completed);
            Back();
            Assert.False(_opening.GameObject.ActiveSelf);
            Assert.Equal(1, completed);
            // The navigator left the key to the scene: no exit question over the hub.
            Assert.False(FrontEndRig.Showing("ExitAppPopup"));
        }
        finally
        {
            PackOpening.PackOpeningCompleteEvent -= OnComplete;
        }
    }

    [Fact]
    public void Enter_space_and_pad_A_tear_the_pack()
    {
        // All three presses run against the same scene. Each Show has to bring it back from
        // Tearing to Wrapped, which the first assert in the loop confirms.
        foreach (var press in new Action[] { () => _rig.Flow.Key(KeyCode.Return), () => _rig.Flow.Key(KeyCode.Space), () => _rig.Flow.PadButton(_pad, 0) })
        {
            Show(HubScreens.FixturePack());
            Assert.Equal(State.Wrapped, _opening.CurrentState);
            press();
            Assert.Equal(State.Tearing, _opening.CurrentState);
        }
    }

    [Fact]
    public void A_currency_only_pack_never_offers_the_add_players_button_and_names_its_currencies()
    {
        Show(Currencies((CurrencyType.Cash, 1500), (CurrencyType.Medical, 2), (CurrencyType.Strategy, 1)));
        var cash = _opening.Cards[0].PlayerCard!.GetComponent<CardItem>()!;
        Assert.Equal(("Cash", "1,500"), (cash.CardText!.Value, cash.CardAmount!.Value));
        Assert.Equal("Heals injured players faster", _opening.Cards[1].PlayerCard!.GetComponent<CardItem>()!.CardItemText!.Value);
        // Calls the button's handler directly, since this test is about the cards and not about
        // input.
        _opening.ButtonPressed();
        Assert.True(FramesUntil(State.Finished) > 0);
        Assert.False(FrontEndRig.Showing("PackOpening/AddPlayers"));
    }

    [Fact]
    public void An_empty_pack_finishes_once_the_pack_has_slid_away()
    {
        Show(new Pack { Type = PackType.Bronze });
        _opening.ButtonPressed();
        int frames = FramesUntil(State.Finished, 200);
        // With no cards to spread or turn, 90 frames are enough, against 192 for five cards. The
        // lower bound also catches the -1 of a timeout.
        Assert.InRange(frames, 1, 90);
    }

    [Fact]
    public void A_card_whose_rarity_event_never_comes_counts_as_revealed_a_second_after_its_clips()
    {
        Show(Currencies((CurrencyType.Cash, 100), (CurrencyType.Pucks, 5)));
        // The second card's rarity clip raises nothing.
        var animator = _opening.Cards[1].CardAnimator!;
        Assert.True(animator.HasState("Common"));
        // Only the second card loses its events, so the first still reports normally and the wait
        // can be blamed on card 1.
        animator.States.First(s => s.Name == "Common").Events.Clear();
        _opening.ButtonPressed();
        Assert.True(FramesUntil(State.RevealingCards) > 0);
        // Card 1 is due at 0.25 s + both clips + 1 s of grace. The first run stops 0.5 s short of
        // that, and the next 0.6 s carries the scene 0.1 s past it.
        float length = animator.StateLength("RevealFlip") + animator.StateLength("Common");
        // Not before its grace has run out (0.25 s after the first, it turns)...
        _rig.Host.RunSeconds(0.25f + length + 0.5f);
        Assert.Equal(State.RevealingCards, _opening.CurrentState);
        var logged = CardFixture.Logged(LogLevel.Warning, () => _rig.Host.RunSeconds(0.6f));
        Assert.Equal(State.Finished, _opening.CurrentState);
        Assert.Contains("card 1 never reported its reveal", string.Join("\n", logged));
    }

    [Fact]
    public void Without_rarity_animations_each_turn_completes_its_card_and_the_pack_finishes_without_waiting()
    {
        var names = _opening.CardRarityStateName;
        // Emptied before the pack is shown, so its cards have no rarity clip to play after the
        // turn; the finally block puts the names back.
        _opening.CardRarityStateName = [];
        try
        {
            Show(Currencies((CurrencyType.Cash, 100), (CurrencyType.Pucks, 5)));
            _opening.ButtonPressed();
            // The last turn ends at 0.25 + 0.5 = 0.75 s, which is 45 frames at 60 a second.
            // Waiting out the grace second would add 60 and miss the range.
            Assert.True(FramesUntil(State.RevealingCards) > 0);
            // The second card turns 0.25 s in, for 0.5 s; no grace second is waited.
            Assert.InRange(FramesUntil(State.Finished, 120), 40, 50);
        }
        finally
        {
            _opening.CardRarityStateName = names;
        }
    }

    [Fact]
    public void Currencies_kept_with_the_pack_are_announced_after_the_scene_closes_not_before()
    {
        var announced = new List<List<Currency.CurrencyPair>>();
        void OnAnnounce(List<Currency.CurrencyPair> list) => announced.Add(list);
        PackOpening.CurrenciesToAnnounce += OnAnnounce;
        try
        {
            var cash = EconomyController.Instance!.GetCashCurrency();
            var awarded = new List<Currency.CurrencyPair> { new(cash, 250) };
            // OpenPack makes the pack and activates the scene itself, so Show is not needed here.
            var pack = _opening.OpenPack(PackType.Bronze, 0, PackSource.Other, awarded);
            Assert.NotNull(pack);
            Assert.True(_opening.GameObject.ActiveSelf);
            _opening.ButtonPressed();
            Assert.True(FramesUntil(State.Finished) > 0);
            Assert.Empty(announced);
            // The same handler that tore the pack closes the scene once it is finished, and that
            // sends out the list.
            _opening.ButtonPressed();
            Assert.Single(announced);
            // The very list passed to OpenPack arrives, not a copy, and the scene has let go of
            // its cards by then.
            Assert.Same(awarded, announced[0]);
            Assert.Empty(_opening.Cards);
        }
        finally
        {
            PackOpening.CurrenciesToAnnounce -= OnAnnounce;
        }
    }

    [Fact]
    public void Add_players_puts_a_better_player_of_the_pack_into_the_squad_and_closes()
    {
        var franchise = FranchiseTeamManager.CurrentFranchise!;
        // Looks only at the first 13 squad places, the same range the final assert searches. The
        // new card takes the weakest player's position with an overall of 99, so it is an upgrade
        // there.
        var weakest = franchise.Squad.OfType<PlayerCard>().Take(13).MinBy(c => c.Overall)!;
        var star = CardFixture.Card(weakest.Position, overall: 99, kicking: 99, player: 900001);
        var pack = new Pack { Type = PackType.Gold, Cards = [star] };
        // Applied before it is shown, so the star is in the franchise's collection when the button
        // looks for better players.
        pack.Apply();
        Show(pack);
        _opening.ButtonPressed();
        Assert.True(FramesUntil(State.Finished) > 0);
        Assert.True(FrontEndRig.Showing("PackOpening/AddPlayers"));
        _rig.Flow.Press("PackOpening/AddPlayers");
        Assert.Contains(star, franchise.Squad.Take(13));
        Assert.False(_opening.GameObject.ActiveSelf);
    }
}
