using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Actors;
using QuorinTouch;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.ControlsTasks;

/// <summary>
/// A union match on a 70 x 100 m pitch with two players a side, the touch controls as the director's hub and a camera
/// 20 m up behind the home try line looking up the pitch, 20 degrees down.
/// </summary>
public sealed class ControlsTaskFixture : IDisposable
{
    public readonly ActorFixture F = new();
    public readonly Match Match;
    public readonly Team Home;
    public readonly Team Away;
    public readonly GameControls Hub;
    public readonly Camera Camera;

    public ControlsTaskFixture()
    {
        Screen.SetSize(1280, 720);
        TouchManager.SetUp();
        ControlsLayouts.RegisterTypes();
        Match = F.MakeMatch();
        var construction = ActorFixture.Construction((P.Prop, S.Middle), (P.Hooker, S.Middle));
        Home = F.MakeTeam(construction, [ActorFixture.Data("HomeA", P.Prop), ActorFixture.Data("HomeB", P.Hooker)], match: Match, name: "Home");
        Away = F.MakeTeam(construction, [ActorFixture.Data("AwayA", P.Prop), ActorFixture.Data("AwayB", P.Hooker)], match: Match, name: "Away");
        Away.TeamHeading = new Vector2(0f, -1f);
        Match.HomeTeam = Home;
        Match.AwayTeam = Away;

        new GameObject("Generator").AddComponent<ControlsGenerator>().GenerateGameControls(out var touch, out _);
        Hub = touch;
        Match.Director!.GameControls = Hub;
        Camera = new GameObject("Camera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, 20f, -70f);
        Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        Match.Director.SetActiveCamera(Camera);
        F.Activate();
        Home.DoInitialLineup();
        Away.DoInitialLineup();
        Hub.Resume();
        F.Host.Step();
    }

    public Player Kicker => Home.Players[0];

    /// <summary>A swipe as the hub's world-swipe gesture reports it, in pixels from the bottom-left.</summary>
    public void Swipe(Vector2 start, Vector2 end, float speed)
    {
        var d = end - start;
        Hub.RaiseSwipeEvent(start, end, d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d), speed);
    }

    /// <summary>An action raised by the hub's cycle, seen by the tasks of the next frame.</summary>
    public void Raise(string action) => Hub.RaiseAction(null, action);

    public void Dispose() => F.Dispose();
}
