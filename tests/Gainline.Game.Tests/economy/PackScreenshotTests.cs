/*
 * Compares a picture of the real window with a headless rig built at the same size. Each test
 * loads its picture through an environment variable name and returns early without one. It then
 * brings the rig into the state the picture shows, takes rectangles from the rig's layout and
 * counts or samples the picture's pixels inside them. Both sides must therefore use the same
 * fixture pack or slots and the same width and height.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.Economy;

/// <summary>
/// The window's pictures of the opened fixture pack and of the hub's slots (ready, unlocking, locked) against where the
/// headless layout puts their parts, at the reference size and at 800x600. ./test takes them under Xvfb and names them;
/// otherwise there is nothing to check.
/// </summary>
public class PackScreenshotTests
{
    /// <summary>
    /// Samples the box in whole pixel steps from its lower edges, leaving out the upper ones, and
    /// counts colours within 0.1 of the one given. An empty box gives 0.
    /// </summary>
    private static int CountNear(WindowScreenshot shot, Rect box, Color colour)
    {
        int count = 0;
        for (float y = box.YMin; y < box.YMax; y++)
            for (float x = box.XMin; x < box.XMax; x++)
                if (WindowScreenshot.Near(shot.Pixel(x, y), colour, 0.1f)) count++;
        return count;
    }

    [Theory]
    [InlineData("GAINLINE_PACKOPENING_SCREENSHOT", 1280, 720)]
    [InlineData("GAINLINE_PACKOPENING_SCREENSHOT_SMALL", 800, 600)]
    public void Screenshot_shows_the_five_cards_of_the_opened_pack_face_up_where_the_layout_puts_them(string variable, int width, int height)
    {
        if (WindowScreenshot.Load(variable, width, height) is not { } shot) return;
        using var rig = new FrontEndRig(width, height, hubScene: true);
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        rig.Host.RunFrames(2);
        var hub = GameObject.Find("FrontEndCanvas/Hub")!.GetComponent<FranchiseHub>()!;
        HubScreens.OpenFixturePack(hub, tapOpen: true);
        var opening = hub.PackOpening!.GetComponent<PackOpening>()!;
        // The rig has to play the opening to its end, because only then are the cards at the
        // places the picture shows.
        Assert.True(rig.Flow.WaitFor(() => opening.CurrentState == PackOpening.State.Finished), "the fixture pack never finished");
        Assert.Equal(5, opening.Cards.Count);
        // Pixel minimums are set for 1280x720 and shrink with the drawn area. At 800x600 the scale
        // is min(0.625, 0.833) = 0.625, squared about 0.39, so 60 light pixels become about 23.
        float area = MathF.Min(width / 1280f, height / 720f);
        area *= area;
        var backdrop = new Color(0x0B / 255f, 0x1A / 255f, 0x14 / 255f);
        for (int i = 0; i < 5; i++)
        {
            var rect = opening.Cards[i].GetComponent<RectTransform>()!.WorldRect;
            // A face has light names and titles; the back has none.
            Assert.True(shot.Light(rect) >= 60 * area, $"card {i} at {rect} shows no face ({shot.Light(rect)} light pixels)");
            // The first card has no left neighbour, so there is no gap to sample.
            if (i == 0) continue;
            var previous = opening.Cards[i - 1].GetComponent<RectTransform>()!.WorldRect;
            // Samples one pixel halfway between the two cards; overlapping or misplaced cards
            // would cover the backdrop there.
            var gap = shot.Pixel((previous.XMax + rect.XMin) * 0.5f, rect.Center.Y);
            Assert.True(WindowScreenshot.Near(gap, backdrop, 0.06f), $"expected the backdrop between cards {i - 1} and {i}, saw {gap}");
        }
        var message = FlowDriver.Find("PackOpening/ButtonContainer/Message").GetComponent<RectTransform>()!.WorldRect;
        Assert.True(shot.Light(message) >= 150 * area, "the tap-to-continue message is not drawn");
    }

    [Theory]
    [InlineData("GAINLINE_PACKSLOTS_SCREENSHOT", 1280, 720)]
    [InlineData("GAINLINE_PACKSLOTS_SCREENSHOT_SMALL", 800, 600)]
    public void Screenshot_shows_the_hub_slots_ready_unlocking_and_locked(string variable, int width, int height)
    {
        if (WindowScreenshot.Load(variable, width, height) is not { } shot) return;
        using var rig = new FrontEndRig(width, height, hubScene: true);
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        rig.Host.RunFrames(2);
        HubScreens.FillFixtureSlots();
        rig.Host.RunSeconds(1.1f);
        float area = MathF.Min(width / 1280f, height / 720f);
        area *= area;
        // Listed in slot order, so it must match what FillFixtureSlots puts in each slot. The path
        // names the label that is visible in that state.
        var expected = new[] { ("Open/Label", RewardPackSlot.SlotState.ReadyToOpen), ("RushBuy/Timer", RewardPackSlot.SlotState.RushBuyable),
            ("Locked/Time", RewardPackSlot.SlotState.Locked), ("Locked/Time", RewardPackSlot.SlotState.Locked) };
        for (int slot = 0; slot < 4; slot++)
        {
            var (part, state) = expected[slot];
            // Confirms the fixture's state first, so a failure below points to the drawing and not
            // to the slot data.
            Assert.Equal(state, RewardPackSlotsManager.ComputeSlotState(slot, false));
            var text = FlowDriver.Find($"FrontEndCanvas/Hub/RewardPacks/Slot{slot}/Owned/{part}").GetComponent<Text>()!;
            var rect = text.RectTransform.WorldRect;
            // Counts pixels in the label's own colour, so other content in the box does not pass
            // for the text. At 800x600 the minimum of 15 drops to about 6.
            int seen = CountNear(shot, rect, text.Color);
            Assert.True(seen >= 15 * area, $"slot {slot} ({state}): expected \"{text.Value}\" drawn in {text.Color} at {rect}, saw {seen} pixels of it");
        }
    }
}
