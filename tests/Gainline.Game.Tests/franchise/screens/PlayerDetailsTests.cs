/*
 * Checks the details page's number formatting as plain static calls, and its heal offer on a page
 * assembled by hand with just the parts the offer uses. The headless host is created for each test
 * and disposed after it.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>The details page's figures and its heal offer without an economy.</summary>
public sealed class PlayerDetailsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 7 of 9 is 77.78 percent and shows 77%, not 78%; 0 of 0 must not divide.
    /// </summary>
    [Theory]
    [InlineData(7, 9, "77%")]
    [InlineData(0, 0, "0%")]
    [InlineData(3, 3, "100%")]
    public void A_success_rate_is_truncated_and_zero_without_attempts(int made, int attempts, string shown) =>
        Assert.Equal(shown, PlayerDetails.FormatRate(made, attempts));

    /// <summary>
    /// The half goes up, 152.5 to 153, where rounding to even would give 152.
    /// </summary>
    [Theory]
    [InlineData(152.5f, "153m")]
    [InlineData(0f, "0m")]
    [InlineData(1152.4f, "1152m")]
    public void The_distance_carried_is_whole_metres(float metres, string shown) => Assert.Equal(shown, PlayerDetails.FormatDistance(metres));

    [Fact]
    public void A_heal_offer_the_economy_does_not_hold_shows_a_dash_and_cannot_be_pressed()
    {
        // The missing economy is this test's precondition.
        Assert.Null(EconomyController.Instance);
        var root = new GameObject("Details");
        var details = root.AddComponent<PlayerDetails>();
        details.HealContainer = new GameObject("Heal", root.Transform);
        details.HealCost = UIBuild.Label(root.Transform, "Cost", "", 14, new Vector2(40, 20));
        details.HealButton = UIBuild.Button(root.Transform, "HealButton", "Heal", new Vector2(100, 48)).GetComponent<Button>();
        var card = CardFixture.Card(PlayerPosition.Position.Prop);
        card.InjuredMatches = 3;
        details.SetPlayer(card);
        Assert.True(details.HealContainer.ActiveSelf);
        Assert.Equal("-", details.HealCost.Value);
        Assert.False(details.HealButton!.Interactable);
        // Called directly, past the disabled button, to show that the handler itself also leaves
        // the injury alone.
        details.OnHealButtonPressed();
        Assert.Equal(3, card.InjuredMatches);
    }
}
