/*
 * Walks one reward pack through its whole life on the hub scene: awarded, locked, on delivery,
 * ready, then opened and the slot empty again. The constructor builds the rig, waits for the
 * franchise league and the screen transition, and adds the two managers if the scene lacks them.
 * The test then alternates a press or state change with a run of host time before it reads the
 * hub, so the order of its steps matters: each slot state is reached only from the one before.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>A won match's pack on the hub, pressed through: awarded, unlocked, delivered, ready, opened into the collection.</summary>
public sealed class HubPackFlowTests : IDisposable
{
    private readonly FrontEndRig _rig;

    public HubPackFlowTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        var runner = _rig.Nav.GetComponent<TournamentRunner>()!;
        Assert.True(_rig.Flow.WaitFor(() => runner.GetLeague() != null), "the franchise league never loaded");
        _rig.WaitForTransition();
        // Both managers are reached through a static Instance, so one is added only when none
        // exists yet.
        if (RewardPackAwardsManager.Instance == null) new GameObject("RewardPackAwardsManager").AddComponent<RewardPackAwardsManager>();
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        // A pack is won by a played match: the hint to press play, which covers the slots' row, is gone by then.
        FranchiseTeamManager.CurrentFranchise!.Tutorials.AddEvent("playButton");
        GameObject.Find("FrontEndCanvas/Hub/PlayHint")?.SetActive(false);
    }

    public void Dispose()
    {
        UserStats.ResetForTests();
        _rig.Dispose();
    }

    /// <summary>
    /// Runs a little over one second of host time, so that the hub has picked up a changed slot
    /// before the next assertion reads it.
    /// </summary>
    private void NextRefresh() => _rig.Host.RunSeconds(1.1f);

    private const string kSlot0 = "FrontEndCanvas/Hub/RewardPacks/Slot0";

    [Fact]
    public void A_won_match_pack_is_unlocked_delivered_and_opened_on_the_hub_into_the_collection()
    {
        var franchise = FranchiseTeamManager.CurrentFranchise!;
        // The flag stands in for a played match; the next refresh turns it into the awarded popup.
        RewardPackAwardsManager.Instance!.AwardPackDueForWinningMatch = true;
        NextRefresh();
        Assert.True(FrontEndRig.Showing("CardPackAwardedPopup"));

        // Later, then the locked slot's own popup on the hub starts the unlock.
        _rig.Flow.Press("CardPackAwardedPopup/Panel/Close");
        NextRefresh();
        _rig.Flow.Press(kSlot0);
        Assert.True(FrontEndRig.Showing("CardPackPopup"), "a locked slot's press shows no pack popup");
        Assert.Equal(0, GameObject.Find("CardPackPopup")!.GetComponent<CardPackPopup>()!.PackSlot);
        _rig.Flow.Press("CardPackPopup/Panel/Unlock/Button");
        Assert.False(FrontEndRig.Showing("CardPackPopup"));
        NextRefresh();
        Assert.True(FlowDriver.Find(kSlot0 + "/Owned/RushBuy").ActiveInHierarchy);

        // The delivery passes: the slot is ready, and its press opens the opening scene.
        RewardPackSlotsManager.FindTimerItem()!.ForceDelivery();
        NextRefresh();
        Assert.True(FlowDriver.Find(kSlot0 + "/Owned/Open").ActiveInHierarchy);
        // Counted before the press because the cards join the collection as soon as the pack
        // opens, while the opening scene is still playing.
        int before = franchise.Cards.Count;
        _rig.Flow.Press(kSlot0);
        Assert.True(FrontEndRig.Showing("PackOpening"), "a ready slot's press opens no pack");
        var opening = FlowDriver.Find("PackOpening").GetComponent<PackOpening>()!;
        Assert.True(franchise.Cards.Count > before, "the opened pack's players are not in the collection");
        Assert.Equal(RewardPackSlot.SlotState.Empty, RewardPackSlotsManager.ComputeSlotState(0, false));

        _rig.Flow.Press("PackOpening/ButtonContainer/Tap");
        Assert.True(_rig.Flow.WaitFor(() => opening.CurrentState == PackOpening.State.Finished), "the opening never finished");
        // The same button serves twice: the first tap runs the opening to Finished, this one
        // closes the scene.
        _rig.Flow.Press("PackOpening/ButtonContainer/Tap");
        Assert.False(FrontEndRig.Showing("PackOpening"));
        NextRefresh();
        Assert.True(FlowDriver.Find(kSlot0 + "/NoPack").ActiveInHierarchy);
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
    }
}
