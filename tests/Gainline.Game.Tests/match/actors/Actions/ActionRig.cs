using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.Actors;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerActions;

/// <summary>
/// The match fixture with every player given the player animator, motion, steering and the animator manager before
/// the match wakes (so the AI finds its manager), full attributes and one shared tuning bundle. Home attacks +y.
/// </summary>
public sealed class ActionRig : IDisposable
{
    public readonly MatchFixture Fixture;
    public readonly PlayerLimits Limits = new();

    public ActionRig(int playersPerTeam = 3, bool withAnimator = true, bool withLogicTree = false)
    {
        Fixture = new MatchFixture(playersPerTeam: playersPerTeam, equipPlayer: p => Equip(p, withAnimator, withLogicTree));
        Fixture.Match.PossessionTeam = Fixture.Home;
        Fixture.Host.Step();
    }

    private void Equip(Player player, bool withAnimator, bool withLogicTree)
    {
        var go = player.GameObject;
        if (withLogicTree) go.AddComponent<BehaviourTree>().ExternalTree = ActorFixture.LogicTree();
        player.PlayerData = new PlayerData { FirstName = "Test", LastName = go.Name };
        player.PlayerLimits = Limits;
        if (withAnimator) go.AddComponent<Animator>().Controller = Animator.LoadController("Player");
        go.AddComponent<PlayerMotion>();
        go.AddComponent<PlayerMovementController>();
        go.AddComponent<PlayerAnimatorManager>();
    }

    public Match Match => Fixture.Match;
    public Player Home(int i = 0) => Fixture.HomePlayer(i);
    public Player Away(int i = 0) => Fixture.AwayPlayer(i);

    public static void Place(Player p, Vector2 position, Vector2? facing = null)
    {
        p.Transform.LocalPosition = new Vector3(position.X, 0f, position.Y);
        var motion = p.GetComponent<PlayerMotion>()!;
        motion.CurrentFacing = facing ?? new Vector2(0f, 1f);
        motion.CurrentVelocity = Vector2.Zero;
    }

    /// <summary>Puts everybody well away from the action, so only the players a test places take part.</summary>
    public void ClearThePitch()
    {
        int i = 0;
        foreach (var p in Fixture.Home.Players) Place(p, new Vector2(-30f + 3f * i++, -45f));
        foreach (var p in Fixture.Away.Players) Place(p, new Vector2(-30f + 3f * i++, 45f));
    }

    public void Dispose() => Fixture.Dispose();
}
