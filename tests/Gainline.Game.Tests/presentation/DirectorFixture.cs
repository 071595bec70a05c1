/*
 * Builds a director over a small two-team match so that tests can drive it frame by frame. The
 * constructor wires match, teams, tree, recorders and director together while the director's
 * object is inactive, then activates it and lines both teams up. RunReset steps the host owned by
 * ActorFixture until the director's reset routine has ended; a test that needs a bound and running
 * tree has to call it first. State changes and end signals collect in States and Ends in the order
 * they are raised.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.Actors;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.Presentation;

/// <summary>
/// A director with its tree, recorder manager and a fake recorder over a match of two teams of two starters and a
/// substitute, each player running a logic tree that waits for ever.
/// </summary>
public sealed class DirectorFixture : IDisposable
{
    public readonly ActorFixture F = new();
    public readonly Match Match;
    public readonly Team Home;
    public readonly Team Away;
    public readonly Director Director;
    public readonly BehaviourTree Tree;
    public readonly RecorderManager Recorders;
    public readonly FakeRecorder Recorder = new();
    public readonly List<DirectorState.HighLevelState> States = [];
    public readonly List<Director.EndCondition> Ends = [];

    /// <summary>
    /// Built once and shared by the fixtures; the parser gets it so that type names in the tree
    /// text can be resolved against the assembly that declares Director.
    /// </summary>
    private static readonly TreeRegistry s_registry = MakeRegistry();

    private static TreeRegistry MakeRegistry()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(Director).Assembly);
        return registry;
    }

    /// <summary>
    /// The root is a single Wait, so the tree does nothing but end after the given seconds: the
    /// default outlasts a test, while 0.5 lets one watch the tree run out. The trailing comma
    /// belongs to the optional Match line, so the text stays valid when that line is dropped.
    /// </summary>
    public static TreeAsset DirectorTree(bool withMatch = true, float seconds = 100000f) => TreeAssetLoader.Parse($$"""
        { "variables": [
            { "name": "Director", "type": "DerirIvav.SharedDirector" },
            {{(withMatch ? """{ "name": "Match", "type": "DerirIvav.SharedMatch" },""" : "")}}
            { "name": "Period", "type": "DerirIvav.SharedMatchPeriod" },
            { "name": "Loaded", "type": "Gainline.Engine.BehaviourTrees.SharedBool" } ],
          "root": { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": {{seconds}} } } }
        """, "presentation/director", s_registry)!;

    public DirectorFixture(int homeTeamId = 1, int awayTeamId = 2, TreeAsset? tree = null)
    {
        Match = F.MakeMatch();
        var construction = ActorFixture.Construction((P.Prop, S.Middle), (P.Hooker, S.Middle));
        Home = MakeTeam("Home", construction, homeTeamId, 1f);
        Away = MakeTeam("Away", construction, awayTeamId, -1f);
        Match.HomeTeam = Home;
        Match.AwayTeam = Away;
        Match.PeriodKickoffTeam = Home;

        var directorObject = new GameObject("Director under test");
        // Inactive until tree, recorders, pitch, data and match are set, so that activation finds
        // a director that is fully wired.
        directorObject.SetActive(false);
        Tree = directorObject.AddComponent<BehaviourTree>();
        // The reset routine starts the tree after binding its variables; starting on activation
        // would run it unbound.
        Tree.StartWhenEnabled = false;
        Tree.ExternalTree = tree ?? DirectorTree();
        Recorders = directorObject.AddComponent<RecorderManager>();
        Recorders.Recorders.Add(Recorder);
        Director = directorObject.AddComponent<Director>();
        // The pitch comes from the director the match already has, so this must be read before
        // Match.Director is replaced below.
        Director.Pitch = Match.Director!.Pitch;
        Director.DirectorData = new DirectorData();
        Director.Match = Match;
        Match.Director = Director;
        // Listening starts before activation, so a state raised while the object wakes up is
        // recorded too.
        Director.OnDirectorStateChanged.AddListener(States.Add);
        Director.OnDirectorEnded.AddListener(Ends.Add);
        directorObject.SetActive(true);
        F.Activate();
        Home.DoInitialLineup();
        Away.DoInitialLineup();
    }

    /// <summary>
    /// The construction names two positions and the roster three players, so the third, at index 2,
    /// is the substitute. The heading is 1 for the home team and -1 for the away team, which makes
    /// them face each other.
    /// </summary>
    private Team MakeTeam(string name, TeamConstruction construction, int teamId, float heading)
    {
        var roster = new[] { ActorFixture.Data(name + "A", P.Prop), ActorFixture.Data(name + "B", P.Hooker), ActorFixture.Data(name + "Bench", P.Lock) };
        var team = F.MakeTeam(construction, roster, match: Match, name: name);
        team.TeamData!.TeamId = teamId;
        team.TeamHeading = new System.Numerics.Vector2(0f, heading);
        return team;
    }

    /// <summary>
    /// Evaluated anew on each enumeration, home players first; take a copy to compare values before
    /// and after a change.
    /// </summary>
    public IEnumerable<Player> ActivePlayers => Home.ActivePlayerList.Concat(Away.ActivePlayerList);

    /// <summary>Runs the reset routine to its end, one frame per step; returns the number of frames.</summary>
    public int RunReset()
    {
        int frames = 0;
        bool done = false;
        var host = new GameObject("Entry").AddComponent<RoutineHost>();
        host.StartCoroutine(Wrap(Director.DirectorReset(), () => done = true));
        // The cap of 200 frames turns a routine that hangs into a failed assertion instead of an
        // endless loop.
        while (!done && frames < 200)
        {
            F.Host.Step();
            frames++;
        }
        Assert.True(done, "the reset did not end");
        return frames;
    }

    /// <summary>
    /// Passes each yielded value through unchanged, so the waits of the inner routine still count,
    /// and reports only after its last step.
    /// </summary>
    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator routine, Action done)
    {
        while (routine.MoveNext()) yield return routine.Current;
        done();
    }

    public void Dispose() => F.Dispose();

    public sealed class RoutineHost : Component
    {
    }

    /// <summary>A recorder whose recording is as long as the test says.</summary>
    public sealed class FakeRecorder : IRecorder
    {
        public Mode RecordMode { get; set; }
        /// <summary>
        /// Keeps what was written to the set-only BufferFrameCount, so that a test can read it; 0
        /// means the buffer was not sized.
        /// </summary>
        public int BufferFrames;
        public int BufferFrameCount { set => BufferFrames = value; }
        public float Duration { get; set; }
        public float PlaybackTime { get; set; }
        public int Resets;
        public void ResetRecording() => Resets++;
    }
}
