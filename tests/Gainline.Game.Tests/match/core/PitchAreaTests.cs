/*
 * Tests how pitch areas are tracked, both from trigger volumes and from the sweep that catches a
 * fast ball crossing the goal-score volume. The first tests call the trigger handler directly,
 * with no physics involved. The later ones build a ball in a small stadium and let the host step
 * it, so that BallGoalScoreCollisionDetection finds the crossing and PitchAreaTriggers shows it as
 * a flag. Recorder turns enter and exit events into one ordered list.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Physics;

namespace Gainline.Game.Tests.MatchCore;

public class PitchAreaTests
{
    private static Collider Volume(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// Subscribes on construction, so events raised earlier are not recorded. "+" marks an entry
    /// and "-" an exit, in the order they were raised.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = [];

        public Recorder(PitchLocationEvent enter, PitchLocationEvent exit)
        {
            enter.AddListener(l => Events.Add("+" + l));
            exit.AddListener(l => Events.Add("-" + l));
        }
    }

    /// <summary>
    /// The flag follows a count per tag: two Touch volumes entered, one left, and Touch still
    /// holds. Events fire only when the count leaves or returns to zero, so Touch appears once each
    /// way. A volume with an unknown tag changes nothing.
    /// </summary>
    [Fact]
    public void OverlappingVolumesOfOneTagKeepTheFlagUntilTheLastIsLeft()
    {
        using var host = new HeadlessHost();
        var areas = new GameObject("player").AddComponent<PitchAreaTriggers>();
        var events = new Recorder(areas.OnEnterLocation, areas.OnExitLocation);
        ITriggerHandler handler = areas;
        Collider touchA = Volume("Touch"), touchB = Volume("Touch"), twentyTwo = Volume("TwentyTwo"), other = Volume("Untagged");

        handler.OnTriggerEnter(touchA);
        handler.OnTriggerEnter(twentyTwo);
        handler.OnTriggerEnter(touchB);
        handler.OnTriggerEnter(other);
        Assert.Equal(PitchLocation.Touch | PitchLocation.TwentyTwo, areas.CurrentLocation);

        handler.OnTriggerExit(touchA);
        Assert.Equal(PitchLocation.Touch | PitchLocation.TwentyTwo, areas.CurrentLocation);
        handler.OnTriggerExit(touchB);
        // A repeated exit must be ignored: it raises no second "-Touch" and disturbs no other
        // flag.
        handler.OnTriggerExit(touchB);
        handler.OnTriggerExit(twentyTwo);
        Assert.Equal(PitchLocation.PlayingArea, areas.CurrentLocation);
        Assert.Equal(["+Touch", "+TwentyTwo", "-Touch", "-TwentyTwo"], events.Events);
    }

    /// <summary>
    /// An ordinary trigger entry with the GoalScore tag is ignored, which leaves the sweep as the
    /// one source of this flag and avoids counting a crossing twice. The location passed in doesn't
    /// matter: Pitch is given, yet GoalScore is set.
    /// </summary>
    [Fact]
    public void GoalScoreVolumesCountOnlyThroughTheSweep()
    {
        using var host = new HeadlessHost();
        var areas = new GameObject("ball").AddComponent<PitchAreaTriggers>();
        ((ITriggerHandler)areas).OnTriggerEnter(Volume("GoalScore"));
        Assert.Equal(PitchLocation.PlayingArea, areas.CurrentLocation);
        areas.OnEnterGoalScore(PitchLocation.Pitch);
        Assert.Equal(PitchLocation.GoalScore, areas.CurrentLocation);
        areas.OnExitGoalScore(PitchLocation.Pitch);
        Assert.Equal(PitchLocation.PlayingArea, areas.CurrentLocation);
    }

    /// <summary>A stadium whose director's match holds a ball with its area and goal-score components.</summary>
    private static (Rigidbody body, PitchAreaTriggers areas, BallGoalScoreCollisionDetection sweep) BuildBall(bool withCollider)
    {
        var root = new GameObject("stadium").AddComponent<StadiumPhysicsRoot>();
        root.Director = new GameObject("director").AddComponent<Director>();
        root.Director.Match = new GameObject("match").AddComponent<Match>();

        var ballObject = new GameObject("ball") { Tag = "Ball", Layer = 30 };
        // Kept inactive while the components are added, so that they wake together with their
        // siblings already in place.
        ballObject.SetActive(false);
        var body = ballObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        if (withCollider) ballObject.AddComponent<SphereCollider>().Radius = 0.15f;
        var sweep = ballObject.AddComponent<BallGoalScoreCollisionDetection>();
        var areas = ballObject.AddComponent<PitchAreaTriggers>();
        var ball = ballObject.AddComponent<Ball>();
        ballObject.SetActive(true);
        root.Director.Match.Ball = ball;

        // A goal-score volume far thinner than one step of the ball's flight.
        var goal = new GameObject("goal score") { Layer = BallGoalScoreCollisionDetection.kGoalScoreLayer, Tag = "GoalScore" };
        goal.Transform.Position = new Vector3(0f, 5f, 50f);
        var box = goal.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 10f, 0.05f);
        return (body, areas, sweep);
    }

    /// <summary>
    /// At speed 100 a step of 0.02 covers 2 units, so the ball goes from 48.9 to 50.9 in one step
    /// and never rests inside the volume, which is 0.05 thick at z = 50. The sweep has to find the
    /// crossing, and the flag then shows in three of the eight samples before it clears.
    /// </summary>
    [Fact]
    public void ABallFlyingThroughTheGoalScoreVolumeIsReportedOnceAndLeavesThreeStepsLater()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (body, areas, sweep) = BuildBall(withCollider: true);
        body.Position = new Vector3(0f, 5f, 48.9f);
        // Lets the new position settle before recording starts, so the jump to 48.9 isn't part of
        // the measured flight.
        host.Step();
        var events = new Recorder(sweep.OnEnterLocation, sweep.OnExitLocation);
        var flags = new List<bool>();

        body.Velocity = new Vector3(0f, 0f, 100f);
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            flags.Add(areas.CurrentLocation.HasFlag(PitchLocation.GoalScore));
        }

        Assert.Equal(["+GoalScore", "-GoalScore"], events.Events);
        Assert.Equal(3, flags.Count(f => f));
        Assert.False(flags[^1]);
    }

    /// <summary>
    /// Repeats the same flight without the sphere. The sweep needs a collider on the ball, so
    /// without one it reports nothing, and no flag is set although the path crosses the volume.
    /// </summary>
    [Fact]
    public void ABallWithoutCollidersNeverSweeps()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (body, areas, sweep) = BuildBall(withCollider: false);
        body.Position = new Vector3(0f, 5f, 48.9f);
        host.Step();
        var events = new Recorder(sweep.OnEnterLocation, sweep.OnExitLocation);
        body.Velocity = new Vector3(0f, 0f, 100f);
        host.RunFrames(6);
        Assert.Empty(events.Events);
        Assert.Equal(PitchLocation.PlayingArea, areas.CurrentLocation);
    }
}
