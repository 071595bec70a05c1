/*
 * Plays the league through the client's API against a service hosted in the same process, with no
 * front end. A device lives inside a using block, and opening another over the same folder resumes
 * the same account, so a test changes player by disposing one device before making the next.
 * Results arrive only as frames run, so the tests pump frames until a condition holds instead of
 * reading straight after a call. Service time stands still until a test sets the clock, which is
 * how a period is brought to its end.
 */
using System.Text;
using System.Text.Json.Nodes;
using Cloud.Rpc;
using Gainline.Cloud;
using Gainline.Platform.Native;
using Nimbara.Cloud.UserMessaging;
using QuorinPackages.RecurringLeaderboardsAndLeagues;
using static Gainline.Game.Tests.Online.League.LeagueServiceHost;

namespace Gainline.Game.Tests.Online.League;

/// <summary>Two accounts play one league period against one service, each on its own device, the devices taking turns.</summary>
public sealed class LeagueServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts with its own service database
    /// and unused device folders.
    /// </summary>
    private readonly LeagueServiceHost _service = new();
    private readonly string _folderA = Directory.CreateTempSubdirectory("gainline-device-a-").FullName;
    private readonly string _folderB = Directory.CreateTempSubdirectory("gainline-device-b-").FullName;
    private static readonly byte[] s_squadA = Encoding.UTF8.GetBytes("squad of the first account");
    private static readonly byte[] s_squadB = Encoding.UTF8.GetBytes("squad of the second account, a little longer");

    public void Dispose()
    {
        _service.Dispose();
        // A folder that is still held open raises IOException, which is swallowed so that leftover
        // files don't fail the test.
        foreach (var folder in new[] { _folderA, _folderB })
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Account id of the player who set a gamer name and country. PlayNextGame uses it to choose
    /// between expecting that exact name and the "Player " prefix, so it has to be set before the
    /// first game.
    /// </summary>
    private static string? s_named;

    /// <summary>
    /// Null when the board has not arrived or holds no row for the user. Null == 700 is false, so a
    /// polling condition built on this simply keeps waiting.
    /// </summary>
    private static double? ScoreOf(LeaderboardData? board, string userId) =>
        board?.Scores.FirstOrDefault(s => s.UserUniqueIdentifier == userId)?.Score;

    /// <summary>Waits for the next opponent's verified squad, checks it is the other account's, and posts a result.</summary>
    private static void PlayNextGame(LeagueDevice device, string opponentId, byte[] opponentSquad, int points)
    {
        device.PumpUntil(() => device.Api.GetNextLeagueOpponentReadyToBePlayed(kCompetition) != null, "a verified opponent");
        var opponent = device.Api.GetNextLeagueOpponentReadyToBePlayed(kCompetition)!;
        // Game number 0 is the first game; a league of two gives each account a single opponent.
        Assert.Equal((opponentId, 0), (opponent.UniqueIdentifier, opponent.LeagueGameNumber));
        Assert.Equal(opponentSquad, opponent.GameData);
        if (opponentId == s_named) Assert.Equal(("Ana Éclair", "NZ"), (opponent.OpponentName, opponent.OpponentCountry));
        else Assert.StartsWith("Player ", opponent.OpponentName);
        Assert.True(device.Api.SetLeagueOpponentResult(kCompetition, opponent, points));
        // Posting the result must use up the only opponent at once, without waiting for a frame.
        Assert.Null(device.Api.GetNextOpponentNotYetPlayed(kCompetition));
    }

    /// <summary>
    /// Claims the one pending reward and proves it pays once: the balance must rise by exactly the
    /// sum of the matching currency entries, a second claim must be refused, and the balance must
    /// hold afterwards. The expected tier is the one after the move, so a climb from tier 0 is
    /// passed as tier 1, change 1.
    /// </summary>
    private static RewardData CollectReward(LeagueDevice device, string currency, int expectedTier, int expectedChange)
    {
        device.PumpUntil(() => device.Api.IsPendingRewardsForCompetition(kCompetition), "the reward message");
        var reward = Assert.Single(device.Api.GetPendingRewardsForCompetition(kCompetition)!);
        var move = Assert.Single(reward.RewardMessages, m => m.Type == RewardData.RewardMessageType.kLeagueUpdate);
        Assert.Equal((expectedTier, expectedChange), (move.Value, move.ValueChange));
        var economy = NativeModule.Current!.Economy;
        var pucks = economy.Currency(currency)!;
        // Read before the claim, because the later checks compare against before + granted.
        long before = economy.Balance(pucks);
        int granted = reward.RewardMessages.SelectMany(m => m.MesssageRewards ?? [])
            .Where(r => r.Type == RewardData.RewardType.kCurrency && r.CurrencyOrItemName == currency).Sum(r => r.CurrencyOrItemAmount);
        Assert.True(granted > 0);

        Assert.True(device.Api.MarkPendingRewardForCompetitionAsCollected(kCompetition, reward.RewardGuid));
        device.PumpUntil(() => economy.Balance(pucks) == before + granted, "the reward's currencies");
        Assert.False(device.Api.MarkPendingRewardForCompetitionAsCollected(kCompetition, reward.RewardGuid));
        Assert.False(device.Api.IsPendingRewardsForCompetition(kCompetition));
        Assert.Equal(expectedTier, device.Api.GetUserTier(kCompetition));
        // A duplicate credit could arrive late, so twenty more frames run before the balance is
        // compared again.
        for (int i = 0; i < 20; i++) device.Pump();
        Assert.Equal(before + granted, economy.Balance(pucks));
        return reward;
    }

    /// <summary>
    /// B plays A's squad for 700, then A plays B's for 400. The devices are never open together, so
    /// each result has to reach the other account through the service.
    /// </summary>
    [Fact]
    public void TwoAccountsPlayEachOtherAndAreRewardedOnceAfterThePeriod()
    {
        string a, b;
        using (var device = new LeagueDevice(_folderA))
        {
            a = s_named = LeagueDevice.UserId;
            Assert.Equal(CompetitionData.OptInStatusValue.NotOptedIn, device.Competition.OptInStatus);
            // Name and country are set before joining, since B later expects to see both on this
            // opponent.
            Nimbara.Cloud.CloudServices.GamerName = "Ana Éclair";
            NimbaraNative.DeviceOverrides.CountryCode = "NZ";
            device.Join(s_squadA);
            // The override is static and would otherwise carry over to the second account's
            // device.
            NimbaraNative.DeviceOverrides.CountryCode = null;
        }
        using (var device = new LeagueDevice(_folderB))
        {
            b = LeagueDevice.UserId;
            Assert.NotEqual(a, b);
            device.Join(s_squadB);
            PlayNextGame(device, a, s_squadA, 700);
            var played = device.Api.GetCompetition(kCompetition)!;
            Assert.Equal(0, played.CurrentTier);
            device.PumpUntil(() => ScoreOf(device.LeagueBoard, b) == 700, "the second account's league score");
        }
        using (var device = new LeagueDevice(_folderA))
        {
            // A new device over the same folder: the account is still taking part without joining
            // again.
            Assert.Equal(CompetitionData.OptInStatusValue.ReadyToParticipate, device.Competition.OptInStatus);
            PlayNextGame(device, b, s_squadB, 400);
            device.PumpUntil(() => ScoreOf(device.LeagueBoard, a) == 400, "the first account's league score");
            Assert.Equal(700, ScoreOf(device.LeagueBoard, b));
            Assert.True(device.LeagueBoard!.Scores.Single(s => s.UserUniqueIdentifier == a).IsLocalPlayerScore);
        }
        using (var device = new LeagueDevice(_folderB))
        {
            device.PumpUntil(() => device.LeagueBoard != null, "the league board");
            Assert.Equal((400.0, 700.0), (ScoreOf(device.LeagueBoard, a)!.Value, ScoreOf(device.LeagueBoard, b)!.Value));
        }

        // The period ends; the first call after it closes the league: both places promote in a league of two.
        _service.Clock.Seconds = kAnchor + kPeriodSeconds + 100;
        // The clock now stands 1100 seconds past the anchor. Periods last 1000 seconds, so the
        // first is over and the second is 100 seconds old.
        using (var device = new LeagueDevice(_folderA))
        {
            var reward = CollectReward(device, "GoldenPucks", 1, 1);
            // Ranks count from 0 with the higher score first: A's 400 is rank 1 and B's 700 is
            // rank 0, yet both move up one tier.
            Assert.Equal(1, Assert.Single(reward.RewardMessages, m => m.Type == RewardData.RewardMessageType.kLeagueUpdate).Rank);
            Assert.Contains(reward.RewardMessages, m => m.MesssageRewards?.Any(r => r is { Type: RewardData.RewardType.kItem, CurrencyOrItemName: "SilverPackLocked" }) == true);
            Assert.True(device.Competition.UserActiveInPreviousPeriod);
        }
        using (var device = new LeagueDevice(_folderB))
        {
            var reward = CollectReward(device, "GoldenPucks", 1, 1);
            Assert.Equal(0, Assert.Single(reward.RewardMessages, m => m.Type == RewardData.RewardMessageType.kLeagueUpdate).Rank);
        }
    }

    /// <summary>
    /// A squad whose content differs from what was announced must never become playable, however
    /// often the client fetches it.
    /// </summary>
    [Fact]
    public void ASquadFileThatIsNotTheAnnouncedOneIsDroppedAndTheOpponentsFetchedAgain()
    {
        string a;
        using (var device = new LeagueDevice(_folderA))
        {
            a = LeagueDevice.UserId;
            device.Join(s_squadA);
        }
        // The first account's file changes behind the service's back after it was announced.
        var path = Assert.Single(_service.Store.ListFiles(a, false, _service.Settings.Now(), _ => true, 10)).Path;
        long now = _service.Settings.Now();
        // Written straight to the store under the same path, so the file changes while the
        // announcement B receives still describes the old squad.
        Assert.Equal(200, _service.Store.PutFile(a, path, false, "tampered"u8.ToArray(), now, now, 64, null).Status);

        using var b = new LeagueDevice(_folderB);
        b.Join(s_squadB);
        int fetches = 0;
        // Kept in a variable because the event is static and only the same delegate can be removed
        // from it in the finally block.
        Action<string> onUpdated = _ => fetches++;
        RecurringLeaderboardsAndLeaguesApi.OnLeagueOpponentsUpdated += onUpdated;
        try
        {
            // Each fetch queues the download again; each download is refused and asks for the list again.
            b.PumpUntil(() => fetches >= 4, "the opponents fetched again after a refused file");
            // The opponent stays in the list, but without data and not ready, so the call for a
            // playable opponent returns null.
            var opponent = b.Api.GetNextOpponentNotYetPlayed(kCompetition)!;
            Assert.Equal(a, opponent.UniqueIdentifier);
            Assert.False(opponent.ReadyToBePlayed);
            Assert.Null(opponent.GameData);
            Assert.Null(b.Api.GetNextLeagueOpponentReadyToBePlayed(kCompetition));
        }
        finally
        {
            RecurringLeaderboardsAndLeaguesApi.OnLeagueOpponentsUpdated -= onUpdated;
        }
    }

    /// <summary>
    /// Three messages of the reward type reach one account: one unreadable, one valid from the
    /// service, and one with the same valid payload but sent by an account. Only the second may
    /// become a pending reward.
    /// </summary>
    [Fact]
    public void RewardMessagesCountOnlyFromTheServiceAndAnUnreadableOneIsDeletedAlone()
    {
        using var device = new LeagueDevice(_folderA);
        var me = LeagueDevice.UserId;
        var payload = new JsonObject
        {
            ["Message"] = "fine",
            ["CompetitionIdentifier"] = kCompetition,
            ["RewardCount"] = 0,
            ["ResultMessages"] = new JsonArray(new JsonObject { ["Type"] = "LeagueUpdate", ["Entity"] = "tLeague", ["Value"] = 0, ["ValueChange"] = 0 }),
        }.ToJsonString();
        CloudApi.SendServiceMessage(_service.Store, _service.Settings, me, "__zorReward", "{not json", TimeSpan.FromDays(1));
        CloudApi.SendServiceMessage(_service.Store, _service.Settings, me, "__zorReward", payload, TimeSpan.FromDays(1));
        // A forgery: the reserved type from an ordinary account, past the service's own refusal.
        long now = _service.Settings.Now();
        // Sender and recipient are both this account, and the attached bundle names 1000
        // GoldenPucks, so accepting it would show up as a valid bundle.
        _service.Store.SendMessage(new MessageDraft(me, "__zorReward", payload, me, "someone", now, now + 86400, null, false,
            "[{\"kind\":\"currency\",\"id\":\"GoldenPucks\",\"amount\":1000}]"), null);

        // All three must have arrived before the refresh; otherwise the single reward below could
        // pass merely because the forgery was still on its way.
        device.PumpUntil(() => UserMessagingManager.GetMessages("__zorReward").Count() == 3, "the three messages");
        device.Api.RefreshRewards();
        var reward = Assert.Single(device.Api.GetPendingRewardsForCompetition(kCompetition)!);
        Assert.Equal("fine", reward.FooterText);
        var messages = UserMessagingManager.GetMessages("__zorReward").ToList();
        Assert.True(Assert.Single(messages, m => m.Payload == "{not json").MarkedForDelete);
        // The forged message is ignored rather than deleted; only the one that cannot be parsed is
        // marked.
        Assert.False(Assert.Single(messages, m => m.SendingUserID == me).MarkedForDelete);
        // A reward's guid is the id of the message that carried it, which ties the pending reward
        // to the service's own message. It stays unmarked because nothing has collected it yet.
        Assert.False(Assert.Single(messages, m => m.ID == reward.RewardGuid).MarkedForDelete);
        // The forged message brings no reward bundle into the economy either.
        Assert.False(Assert.Single(messages, m => m.SendingUserID == me).RewardBundle.IsValid);
    }
}
