using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchFlow;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.MatchUI;

/// <summary>A test-menu match with the user's side at home and its input connected, in open play with the ball in hand.</summary>
internal sealed class UserMenuMatch : IDisposable
{
    private readonly MenuTestHost _menu = new();

    public readonly Match Match;

    public UserMenuMatch(bool league = false, int seed = 5, bool olderCanvas = false)
    {
        Rng.InitState(seed);
        var root = TestMenuScene.CreateRootGenerator(league);
        var loader = _menu.OpenMenu();
        loader.UserHomeSelector!.IsOn = true;
        if (olderCanvas) loader.CanvasSelector!.Value = 1;
        Assert.True(loader.OnGoPressed());
        Assert.True(Host.RunUntil(() => root.CurrentDirector is { Loaded: true }, 3000), string.Join("; ", _menu.Logged));
        Match = root.CurrentDirector!.Match!;
        Assert.True(Host.RunUntil(() => Match.State == State.OpenPlay && Match.Ball!.BallMode == Ball.Mode.Held, 6000), $"{Match.State}");
    }

    public HeadlessHost Host => _menu.Host;
    public List<string> Logged => _menu.Logged;
    public Team User => Match.UserTeam!;

    /// <summary>This match's copy of a responder, not the generator's template of it.</summary>
    public T Live<T>() where T : MatchResponder =>
        MatchResponder.Of<T>(Match) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in the match");

    public void Dispose() => _menu.Dispose();
}
