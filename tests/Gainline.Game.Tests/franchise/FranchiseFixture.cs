/*
 * Builds what the franchise tests share: a configured team manager over the shipped data, its kit
 * options read straight from the shipped JSON, and a full match without graphics. `PlayHeadless`
 * drives the host frame by frame, first until the match is assembled and then until full time.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Franchise;

using Franchise = DerirIvav.Franchise;

/// <summary>A franchise manager over the shipped database and settings, and a way to compare stored franchises.</summary>
internal static class FranchiseFixture
{
    /// <summary>
    /// The manager lives on a new game object that the caller has to destroy. A configuration that
    /// fails stops the test here, not later on missing data.
    /// </summary>
    public static FranchiseTeamManager Manager(TeamOptionsData? options = null)
    {
        var manager = new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
        Assert.True(manager.Configure(CardFixture.Database.Value, TeamDatabaseTests.ReadShipped, options));
        return manager;
    }

    /// <summary>The kit tables of the shipped options, without number atlases (none are drawn headless).</summary>
    public static TeamOptionsData Options()
    {
        var record = System.Text.Json.JsonDocument.Parse(TeamDatabaseTests.ReadShipped(TeamOptionsData.kFile)!).RootElement;
        var colours = record.GetProperty("TeamColours").EnumerateArray().Select(c =>
        {
            Assert.True(Color.TryParseHtml(c.GetString()!, out var colour));
            return colour;
        }).ToArray();
        // The number textures are nulls, one for each colour, so an index valid for the colours is
        // valid there too.
        return new TeamOptionsData
        {
            KitTextureNames = record.GetProperty("KitTextureNames").EnumerateArray().Select(k => (string?)k.GetString()).ToArray(),
            TeamColours = colours,
            ClashGroups = record.GetProperty("ClashGroups").EnumerateArray().Select(g => Enum.Parse<KitClash.ColorGroup>(g.GetString()!)).ToArray(),
            NumberTextures = new Gainline.Engine.Rendering.Texture?[colours.Length],
        };
    }

    public static byte[] Bytes(Franchise.SaveData data) => SavedRecordCodec.Serialize(data);

    /// <summary>A league-rules match of the two teams played headless to full time, the computer on both sides.</summary>
    public static Match PlayHeadless(HeadlessHost host, TeamData? home, TeamData? away, int seconds = 30)
    {
        var data = new MatchLeagueData
        {
            HomeTeam = home,
            AwayTeam = away,
            UserTeam = MatchData.UserTeamSelection.Neither,
            Timekeeping = new MatchTimekeepingData
            {
                NormalRealtimeDurationSeconds = seconds,
                ExtraTimeRealtimeDurationSeconds = 30,
                SuddenDeathRealtimeDurationSeconds = 30,
            },
        };
        // Assembly is spread over frames, so the match may only be read once the host has run the
        // setup to its end.
        var setup = SimulatedMatchSetup.Start(league: true, data);
        Assert.True(host.RunUntil(() => setup.IsDone, SimulatedMatchRun.kAssemblyFrameLimit), "the match was not assembled");
        var match = setup.Match!;
        // The limit is 144,000 frames, forty minutes at sixty a second. A match that hangs fails
        // with its state named.
        Assert.True(host.RunUntil(match.HasEnded, 40 * 60 * 60), $"no full time, in {match.State}");
        return match;
    }
}
