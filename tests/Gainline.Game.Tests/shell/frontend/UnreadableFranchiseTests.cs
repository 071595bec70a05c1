/*
 * Stores bytes that do not read as a franchise under the default save name, then builds the front
 * end over them and follows what the hub does. The bytes and both manager objects have to be in
 * place before the screens are built, because the hub reports the bad save within the first
 * frames. Until OK is pressed, the stored bytes must stay exactly as they were put.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>A stored franchise that cannot be read is told on the hub, and only the popup's confirm replaces it.</summary>
public sealed class UnreadableFranchiseTests : IDisposable
{
    private static readonly byte[] s_garbage = [0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0xFF, 0xFE];

    private readonly CloudStoreHost _store = new();

    public void Dispose()
    {
        // The handler is static and would outlive this test if it stayed set.
        MenuNavigation.PlayMatchHandler = null;
        _store.Dispose();
    }

    [Fact]
    public void The_hub_tells_of_it_back_keeps_it_and_only_start_over_replaces_it()
    {
        CloudStoreHost.Put(DerirIvav.Franchise.kDefaultSaveDataName, s_garbage);
        new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
        var matches = new List<int>();
        // Notes the home team instead of starting a match, so an empty list later proves that none
        // was started.
        MenuNavigation.PlayMatchHandler = (home, _) => matches.Add(home);
        var nav = FrontEndScreens.Build()!;
        var flow = new FlowDriver(_store.Host);
        _store.Host.RunFrames(3);

        Assert.Equal("GenericErrorPopup", nav.GetCurrentPopupName());
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/Hub"));
        Assert.Equal(Localization.GetOrEmpty(FranchiseHub.kUnreadableHeaderKey), nav.GenericErrorPopup!.Header!.Value);
        flow.Key(KeyCode.Escape);
        Assert.Equal("", nav.GetCurrentPopupName());
        Assert.Equal(s_garbage, CloudStoreHost.Stored(DerirIvav.Franchise.kDefaultSaveDataName));
        // Nothing starts over or plays by itself meanwhile.
        _store.Host.RunSeconds(3.5f);
        Assert.Empty(matches);
        Assert.Equal(s_garbage, CloudStoreHost.Stored(DerirIvav.Franchise.kDefaultSaveDataName));

        // Escape dismissed only the message, so refreshing the hub raises it again while the save
        // is still unreadable.
        nav.RefreshCurrentMenu();
        _store.Host.RunFrames(2);
        Assert.Equal("GenericErrorPopup", nav.GetCurrentPopupName());
        flow.Press("FrontEndCanvas/GenericErrorPopup/Panel/OK");
        Assert.NotEqual(s_garbage, CloudStoreHost.Stored(DerirIvav.Franchise.kDefaultSaveDataName));
        Assert.False(FranchiseTeamManager.Instance!.GetFranchise().HoldsUnreadableSave);
    }
}
