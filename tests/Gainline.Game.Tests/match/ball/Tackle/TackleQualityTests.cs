using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.SetPieces;
using static Gainline.Game.Tests.SetPieces.SetPieceFixture;

namespace Gainline.Game.Tests.Tackle;

public class TackleQualityTests
{
    /// <summary>An away tackler at the origin facing +y and a home carrier with the ball.</summary>
    private static (SetPieceFixture, DiveTackleAction, StandingTackleGrabAction, Player) Setup(Vector2 carrierAt)
    {
        var f = new SetPieceFixture();
        var tackler = f.A(0);
        Place(tackler, Vector2.Zero);
        tackler.Transform.LocalRotation = Quat.LookRotation(Vector3.UnitZ);
        var carrier = f.H(0);
        Place(carrier, carrierAt);
        f.M.GiveBall(carrier);
        var dive = new DiveTackleAction();
        dive.Initialise(tackler, null);
        var grab = new StandingTackleGrabAction();
        grab.Initialise(tackler, null);
        return (f, dive, grab, carrier);
    }

    private static PlayerMotion Moving(Player player, Vector2 pitchVelocity)
    {
        var motion = player.PlayerMotion ?? player.GameObject.AddComponent<PlayerMotion>();
        player.PlayerMotion = motion;
        motion.CurrentPitchVelocity = pitchVelocity;
        return motion;
    }

    [Fact]
    public void RefusedTacklesAreMinusInfinityButTheChaseIgnoresTheTargetsTeam()
    {
        var (f, dive, grab, carrier) = Setup(new Vector2(0f, 0.5f));
        using var owner = f;
        Assert.Equal(1f, dive.GetTackleQuality(carrier, true));

        carrier.PlayerAI!.IsDowned = true;
        Assert.Equal(float.NegativeInfinity, dive.GetTackleQuality(carrier, true));
        Assert.Equal(float.NegativeInfinity, grab.GetGrabQuality(carrier, true));
        Assert.Equal(float.NegativeInfinity, dive.GetFarFutureTackleQuality(carrier));
        carrier.PlayerAI.IsDowned = false;

        Assert.Equal(float.NegativeInfinity, dive.GetTackleQuality(f.A(1), true));
        Assert.Equal(float.NegativeInfinity, dive.GetTackleQuality(null, true));

        // A team-mate with the ball: no tackle, but the chase measure still answers.
        var mate = f.A(1);
        Place(mate, new Vector2(0f, 1f));
        f.M.GiveBall(mate);
        Assert.Equal(float.NegativeInfinity, dive.GetTackleQuality(mate, true));
        Assert.True(float.IsFinite(dive.GetFarFutureTackleQuality(mate)));

        f.A(0).Onside = false;
        Assert.Equal(float.NegativeInfinity, grab.GetGrabQuality(mate, true));
    }

    // From half-way through the reach (0.8 to 1.5 m) on, the distance quality is at most 0.5 and the heading term is
    // InverseLerp(0, 0.7, c); nearer, any carrier ahead counts as fully faced.
    [Theory]
    [InlineData(1.15f, 0.35f, 0.5f * 0.5f)]
    [InlineData(1.22f, 0.35f, 0.4f * 0.5f)]
    [InlineData(1.08f, 0.35f, 0.6f)]
    [InlineData(1.22f, 1f, 0.4f)]
    [InlineData(0.5f, 0.35f, 1f)]
    [InlineData(0.5f, -0.2f, 0f)]
    [InlineData(1.6f, 1f, 0f)]
    public void TheImmediateQualityWeighsDistanceAndHeading(float distance, float cosine, float expected)
    {
        float sine = MathF.Sqrt(1f - cosine * cosine);
        var (f, dive, _, carrier) = Setup(new Vector2(sine, cosine) * distance);
        using var owner = f;
        Assert.Equal(expected, dive.GetTackleQuality(carrier, calculateImmediate: true), 4);
    }

    [Fact]
    public void TheGrabFavoursFacingMoreSteeplyThanTheDive()
    {
        var (f, dive, grab, carrier) = Setup(new Vector2(MathF.Sqrt(1f - 0.25f * 0.25f), 0.25f) * 1.22f);
        using var owner = f;
        Assert.Equal(0.4f * 0.25f / 0.7f, dive.GetTackleQuality(carrier, true), 4);
        Assert.Equal(0.4f * 0.25f / 0.5f, grab.GetGrabQuality(carrier, true), 4);
        f.A(0).PlayerData = new PlayerData { TackleSkill = 100 };
        Assert.Equal(grab.GetGrabQuality(carrier, true) * f.A(0).PlayerLimits!.StandingTackling.GetAbilityFactor(f.A(0).PlayerStats),
            grab.GetGrabAbility(carrier, true), 5);
    }

    [Fact]
    public void TheFutureQualityNeedsAMeetingAfterTheContactMoment()
    {
        var (f, dive, _, carrier) = Setup(new Vector2(0f, 1f));
        using var owner = f;
        Moving(f.A(0), new Vector2(0f, 3f));
        Moving(carrier, Vector2.Zero);
        // Met at 1/3 s; 0.2 s is the contact moment, so both move on 2/15 s and stand 0.6 m apart, inside the perfect range.
        dive.CollisionTime = 0.2f;
        Assert.Equal(1f - (1f / 3f - 0.2f), dive.GetTackleQuality(carrier, false), 4);
        // A meeting before the contact moment is too early for the dive.
        dive.CollisionTime = 0.5f;
        Assert.Equal(0f, dive.GetTackleQuality(carrier, false));

        // A carrier running away faster than the tackler is never met.
        dive.CollisionTime = 0.2f;
        carrier.PlayerMotion!.CurrentPitchVelocity = new Vector2(0f, 4f);
        Assert.Equal(0f, dive.GetTackleQuality(carrier, false));
    }

    [Fact]
    public void ALastFullBackAlwaysChasesAndACoveredOneOnlyWhenClose()
    {
        var (f, dive, _, carrier) = Setup(new Vector2(0f, 5f));
        using var owner = f;
        var fullBack = f.A(0);
        fullBack.PlayerPosition = PlayerPosition.Position.FullBack;
        // Away defends the +y try line: at y = 10 with the ball at y = 5 he is behind it, everyone else upfield.
        Place(fullBack, new Vector2(0f, 10f));
        foreach (var p in f.Away.Players.Skip(1)) Place(p, new Vector2(0f, -30f));
        Assert.Equal(1000f, dive.GetFarFutureTackleQuality(carrier));

        // A team-mate back there too: the full-back only chases a carrier within 4 m.
        Place(f.A(1), new Vector2(10f, 15f));
        Assert.Equal(float.NegativeInfinity, dive.GetFarFutureTackleQuality(carrier));
        Place(carrier, new Vector2(0f, 7f));
        Assert.InRange(dive.GetFarFutureTackleQuality(carrier), 0.75f, 1f);
    }

    [Fact]
    public void AChaserRatesACarrierAheadOfHimByHowFarHeIsAcrossAndUpfield()
    {
        // Away attacks -y, so a carrier at y = -10 is still in front of the tackler at the origin.
        var (f, dive, _, carrier) = Setup(new Vector2(2f, -10f));
        using var owner = f;
        float across = 0.65f * 0.75f;
        float upfield = 0.35f * (10f - 15f) / (0.5f - 15f);
        Assert.Equal(0.4f + 0.35f * (across + upfield), dive.GetFarFutureTackleQuality(carrier), 4);

        // Behind him and out of reach of any chase (he cannot run): nothing.
        Place(carrier, new Vector2(0f, 10f));
        Assert.Equal(0f, dive.GetFarFutureTackleQuality(carrier));
    }

    [Fact]
    public void TheGetUpWritesTheStruggle()
    {
        var getUp = new TackleGetUpAction { Struggle = true };
        getUp.SetActionAxes();
        Assert.Equal(1, getUp.ActionInt);
        getUp.Struggle = false;
        getUp.SetActionAxes();
        Assert.Equal(0, getUp.ActionInt);
    }
}
