using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>The front end's screens on the headless host, with the match entry recorded instead of played.</summary>
internal sealed class FrontEndRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FlowDriver Flow;
    public readonly MenuNavigation Nav;
    public readonly List<(int Home, int Away)> Matches = [];

    public FrontEndRig(int width = 1280, int height = 720, EngineOptions? options = null, bool hubScene = false, Action? beforeBuild = null)
    {
        // A fresh store in this host's folder: saves of earlier tests are not this one's.
        Nimbara.PluginInterface.EnsureDestroy();
        // Titles another test left unseen would be the hub's first popup here.
        UserStats.ResetForTests();
        Host = new HeadlessHost(options);
        Flow = new FlowDriver(Host);
        Screen.SetSize(width, height);
        MenuNavigation.PlayMatchHandler = (home, away) => Matches.Add((home, away));
        beforeBuild?.Invoke();
        Nav = (hubScene ? FrontEndScreens.BuildHubScene() : FrontEndScreens.Build()) ?? throw new Xunit.Sdk.XunitException("the front end did not build");
        Host.RunFrames(2);
    }

    public static bool Showing(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    /// <summary>Another full-screen menu beside the hub, faded by its own canvas group.</summary>
    public GameObject AddMenu(string name, bool canvasGroup = true)
    {
        var canvas = GameObject.Find(FrontEndScreens.kCanvasName)!;
        var menu = UIBuild.Rect(canvas.Transform, name, new(1280, 720)).GameObject;
        menu.GetComponent<RectTransform>()!.Stretch();
        menu.Tag = "Menu";
        if (canvasGroup) menu.AddComponent<CanvasGroup>();
        UIBuild.Button(menu.Transform, "Next", "Next", new(200, 56));
        menu.SetActive(false);
        return menu;
    }

    /// <summary>A plain popup beside the shipped ones.</summary>
    public GameObject AddPopup(string name)
    {
        var canvas = GameObject.Find(FrontEndScreens.kCanvasName)!;
        var popup = UIBuild.Image(canvas.Transform, name, new Color(0, 0, 0, 0.6f), new(400, 300)).GameObject;
        popup.Tag = "Popup";
        popup.SetActive(false);
        return popup;
    }

    /// <summary>Waits for the fixture franchise league, makes it the active competition and lets the hub settle.</summary>
    public DerirIvav.TournamentRunner ActivateFranchiseLeague()
    {
        var runner = Nav.GetComponent<DerirIvav.TournamentRunner>()!;
        Assert.True(Flow.WaitFor(() => runner.GetLeague() != null), "the franchise league never loaded");
        DerirIvav.Championship.ChampionshipManager.Instance!.SetActiveChampionship(runner.GetLeague());
        WaitForTransition();
        return runner;
    }

    public void WaitForTransition() => Assert.True(Flow.WaitFor(() => !Nav.InTransition, 600), "the transition did not end");

    public void Dispose()
    {
        MenuNavigation.PlayMatchHandler = null;
        MenuNavigation.LastOperation = MenuNavigation.NavigationType.Direct;
        Nav.EndFlow();
        Nimbara.PluginInterface.EnsureDestroy();
        Host.Dispose();
    }
}
