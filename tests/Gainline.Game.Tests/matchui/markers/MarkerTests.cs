/*
 * Checks the discs, plates, tee and scrum meter that mark the pitch for the user's side, mostly
 * inside a running user match. Some tests take the live controller and its markers from the match;
 * others build a bare marker and attach the component under test to it. Many results are read
 * right after a property is set, while tee and offset changes get some frames first.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.MatchUI;

/// <summary>The user's side's on-pitch markers and the tee in a running test-menu match.</summary>
public sealed class MarkerTests
{
    /// <summary>
    /// The mesh filter and renderer go on first, so they are already on the object when the marker
    /// is added.
    /// </summary>
    private static PitchMarker NewMarker(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<PitchMarker>();
    }

    [Fact]
    public void The_controlled_players_disc_keeps_its_fade_while_he_stays_and_starts_over_for_another()
    {
        using var m = new UserMenuMatch();
        var controller = m.Live<PitchMarkerController>();
        var disc = controller.ActivePlayerMarker!.PitchMarker!;
        // Full alpha is the starting point: only a completed fade can show whether it is kept or
        // restarted.
        Assert.True(m.Host.RunUntil(() => disc.GameObject.ActiveInHierarchy && disc.Alpha >= 1f, 120), "the marker faded in under the controlled player");
        var marked = controller.ActivePlayerMarker.MarkedPlayer!;
        m.Host.RunFrames(5);
        // Set again every frame by the controller, the same player keeps the fade.
        Assert.Same(marked, controller.ActivePlayerMarker.MarkedPlayer);
        Assert.Equal(1f, disc.Alpha);
        var other = m.User.ActivePlayerList.First(p => p.IsAlive() && !ReferenceEquals(p, marked));
        // No frame runs before the checks, so the assignment itself must reset the fade and move
        // the follow target.
        controller.ActivePlayerMarker.MarkedPlayer = other;
        Assert.Equal(0f, disc.Alpha);
        Assert.Same(other.Transform, disc.FollowTransform);
        var tint = disc.HighlightTint;
        // The colours are checked only while the user's side has the ball; otherwise the last
        // condition lets any tint pass.
        Assert.True(tint == controller.ActivePlayerMarker.AttackPossession || tint == controller.ActivePlayerMarker.AttackNonPossession
            || !m.User.HasPossession, $"an attacker's disc is cyan or blue, was {tint}");
    }

    [Fact]
    public void A_pass_marker_looks_up_the_mirrored_side_for_a_side_heading_south_and_hides_its_receiver_without_a_carrier()
    {
        using var m = new UserMenuMatch();
        var carrier = m.Match.Ball!.PossessionPlayer!;
        var receiver = NewMarker("Receiver");
        var own = NewMarker("Pass");
        var pass = own.GameObject.AddComponent<PassMarker>();
        pass.PlayerMarker = receiver;
        pass.Direction = PassAction.Direction.Left;
        // The carrier is set last, after the receiver marker and the direction, and the results
        // are read with no frame in between.
        pass.PossessionPlayer = carrier;
        // A side heading towards negative Y has left and right swapped on the pitch, so a Left
        // marker reads the Right entry of the pass table.
        var looked = carrier.Team!.TeamHeading.Y < 0f ? PassAction.Direction.Right : PassAction.Direction.Left;
        var expected = carrier.PlayerPossession!.PassCalculation![looked, PassAction.PassLength.Short];
        // The pass entry may have no player. The receiver marker then follows nothing, and the
        // pass marker shows its no-quality tint.
        Assert.Same(expected.Player?.Transform, receiver.FollowTransform);
        Assert.Same(carrier.Transform, own.FollowTransform);
        if (expected.Player == null) Assert.Equal(pass.NoQuality, own.HighlightTint);

        // Losing the carrier must clear both follow targets and hide the receiver's marker.
        pass.PossessionPlayer = null;
        Assert.Null(own.FollowTransform);
        Assert.Null(receiver.FollowTransform);
        Assert.False(receiver.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tackle_count_shows_zero_normal_and_final_colours_and_union_never_the_final(bool league)
    {
        using var m = new UserMenuMatch(league);
        var plate = NewMarker("Plate");
        // The text object is in place below the plate before the tackle marker is added.
        new GameObject("Count", plate.Transform).AddComponent<TextMesh>();
        var tackle = plate.GameObject.AddComponent<TackleMarker>();
        tackle.UserTeam = m.User.TeamAI;
        // Sets the count and reads the tint straight away, so the colour has to follow the index
        // without a frame.
        Color At(int index)
        {
            tackle.TackleIndex = index;
            return plate.HighlightTint;
        }
        Assert.Equal(tackle.ZeroTackleBackgroundColor, At(0));
        Assert.Equal(tackle.NormalTackleBackgroundColor, At(1));
        Assert.Equal(tackle.NormalTackleBackgroundColor, At(4));
        // Index 5 gets the final colour in league only; in union it stays normal, like 1 and 4.
        Assert.Equal(league ? tackle.FinalTackleBackgroundColor : tackle.NormalTackleBackgroundColor, At(5));
        Assert.Equal("5", tackle.Text!.Text);
        m.Host.Step();
        // It lies behind its target, against the user's side's attack.
        Assert.Equal(-5f * m.User.TeamHeading.Y, plate.FollowPositionOffset.Z, 3);
    }

    [Fact]
    public void At_a_conversion_the_tee_shows_and_the_player_markers_stand_down_and_a_penalty_shows_it_only_for_a_kick_at_goal()
    {
        using var m = new UserMenuMatch();
        var controller = m.Live<PitchMarkerController>();
        var tee = m.Live<KickingTee>();
        var teeRenderer = tee.GetComponent<Renderer>()!;
        // The spot is 25 short of the try line at the end the user's side attacks, since the
        // heading's sign picks the half.
        var spot = new Vector2(10f, (m.Match.Pitch!.TryLineOffset - 25f) * m.User.TeamHeading.Y);

        m.Match.SetupRestartOfPlayState(State.Penalty, spot, m.User, false);
        Assert.True(m.Host.RunUntil(() => m.Match.State == State.Penalty, 300));
        m.Host.RunFrames(3);
        // The penalty state alone does not bring the tee out; choosing the kick at goal does.
        Assert.False(teeRenderer.Enabled);
        Assert.True(m.Match.RequestPenaltyOption(m.User, Match.PenaltyOption.KickToGoal));
        m.Host.RunFrames(2);
        Assert.True(teeRenderer.Enabled);
        Assert.False(controller.ActivePlayerMarker!.PitchMarker!.GameObject.ActiveSelf);
        var teeAt = m.Match.Ball!.KickingTeePosition;
        Assert.Equal(teeAt.X, tee.Transform.Position.X, 2);
        // Pitch positions are two-dimensional, so their Y is compared with the world's Z.
        Assert.Equal(teeAt.Y, tee.Transform.Position.Z, 2);

        m.Match.SetupRestartOfPlayState(State.Conversion, spot, m.User, false);
        m.Host.RunFrames(3);
        Assert.Equal(State.Conversion, m.Match.State);
        // A conversion needs no option to be chosen, so the tee shows without a request.
        Assert.True(teeRenderer.Enabled);
        Assert.False(controller.ActivePlayerMarker.PitchMarker.GameObject.ActiveSelf);
        Assert.All(controller.PassMarkers, p => Assert.Null(p.PossessionPlayer));
    }

    [Fact]
    public void A_contested_scrum_puts_up_the_meter_with_its_scrum_and_the_next_state_takes_it_down()
    {
        using var m = new UserMenuMatch();
        var meter = m.Live<ScrumUI>();
        Assert.False(meter.Panel!.ActiveSelf);
        m.Match.SetupRestartOfPlayState(State.Scrum, new Vector2(0f, 0f), m.User, false);
        // No frame is run here: the state, the panel and the meter's scrum must all change within
        // the setup call.
        Assert.Equal(State.Scrum, m.Match.State);
        Assert.True(meter.Panel.ActiveSelf);
        Assert.Same(m.Match.CurrentBreakdown, meter.CurrentScrum);
        // The bar waits for the scrum to be set.
        Assert.False(meter.Bar!.GameObject.ActiveSelf);
        m.Match.TransitionToState(State.OpenPlay, false);
        // Leaving the scrum must hide the panel and drop the reference to it, again without a
        // frame.
        Assert.False(meter.Panel.ActiveSelf);
        Assert.Null(meter.CurrentScrum);
    }
}
