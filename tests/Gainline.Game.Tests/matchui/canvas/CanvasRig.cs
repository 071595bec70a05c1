using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Actors;
using Gainline.Game.Tests.Shell;
using QuorinGameControls;
using P = DerirIvav.PlayerPosition.Position;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>
/// The standard match canvas bound to a small match (two teams of three with statistics, a clock, union rules) and a
/// director with a controls hub and no tree, at 1280x720 with an event system; the test sets the director's state.
/// </summary>
public sealed class CanvasRig : IDisposable
{
    public readonly ActorFixture F = new();
    public readonly Match Match;
    public readonly Team Home, Away;
    public readonly Director Director;
    public readonly GameControls Hub;
    public readonly GameMatchUI UI;
    public readonly FlowDriver Flow;
    public HeadlessHost Host => F.Host;
    public GameMatchUIHud Hud => UI.Hud!;
    public GameMatchUIPause Pause => UI.PauseMenu!;

    public CanvasRig()
    {
        Screen.SetSize(1280, 720);
        Match = F.MakeMatch();
        F.Root.AddComponent<MatchClock>();
        Home = MakeTeam("Home", 1f);
        Away = MakeTeam("Away", -1f);
        Match.HomeTeam = Home;
        Match.AwayTeam = Away;
        Match.MatchData = new MatchData { TournamentName = "Test Cup", MatchName = "Final", Progression = new MatchProgressionData() };
        Director = Match.Director!;
        Director.Match = Match;
        Director.DirectorData = new DirectorData { Match = Match.MatchData, GameplayOptions = new GameplayOptions() };
        Hub = new GameObject("Hub").AddComponent<GameControls>();
        Director.GameControls = Hub;
        F.Activate();
        // The director's reset lets the controls run; a hub wakes paused.
        Hub.Resume();
        UIBuild.EventSystem();
        var template = MatchCanvasLayouts.Template();
        Assert.NotNull(template);
        UI = EngineObject.Instantiate(template!);
        UI.Object = Match;
        UI.GameObject.SetActive(true);
        UI.Initialize();
        Flow = new FlowDriver(Host);
        Host.Step();
        Host.Step();
    }

    private Team MakeTeam(string name, float heading)
    {
        var roster = new[] { Player(name, "A", 1), Player(name, "B", 2), Player(name, "C", 3) };
        var team = F.MakeTeam(ActorFixture.Construction((P.Prop, PlayerPosition.Side.Middle)), roster, match: Match, name: name);
        team.TeamData!.ShortTeamName = name.ToUpperInvariant()[..3];
        team.TeamHeading = new System.Numerics.Vector2(0f, heading);
        team.TeamStats = team.GameObject.AddComponent<TeamStats>();
        foreach (var p in team.Players) p.PlayerStats = p.GameObject.AddComponent<PlayerStats>();
        return team;
    }

    private static PlayerData Player(string team, string name, int shirt) =>
        new() { FirstName = team, LastName = name, ShirtNumber = shirt, PreferredPosition = P.Prop };

    /// <summary>The player's statistics hear the message as if he had done it.</summary>
    public void Credit(Player player, string messageName, int times = 1)
    {
        player.PlayerStats!.GenerateEventTypeLookup();
        for (int i = 0; i < times; i++) player.PlayerStats.HandleMessage(new BaseMessage { MessageName = messageName, ReferencePlayer = player });
    }

    public void InPlay() => Director.HighLevelState = DirectorState.HighLevelState.MatchInPlay;

    public void Show(string overlay) => Director.FireDirectorMessage(new DirectorBaseMessage(DirectorBaseMessage.kShowOverlay, overlay));

    public void Hide(string overlay) => Director.FireDirectorMessage(new DirectorBaseMessage(DirectorBaseMessage.kHideOverlay, overlay));

    public T Part<T>() where T : Component => UI.GetComponentInChildren<T>(includeInactive: true)!;

    public static bool Visible(Canvas? canvas) => MatchUIScreens.IsCanvasVisible(canvas);

    public static string Text(Text? text) => text!.Value;

    /// <summary>Steps frames worth <paramref name="seconds"/> of real time (game time too while the clock runs).</summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        TimescaleStack.ResetStack();
        F.Dispose();
    }
}
