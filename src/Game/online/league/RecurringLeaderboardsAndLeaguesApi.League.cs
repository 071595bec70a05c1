/*
 * Handles the league side of the recurring competitions: squad files, opponents, results, reward
 * messages and the name filter. A squad is uploaded and then announced to the service; opponents
 * arrive by response, their files are downloaded, and a file whose checksum matches makes its
 * opponent ready to play. Opponent lists and next game numbers are stored under the period's MD5,
 * so each period has its own. Pending rewards are rebuilt from the unread messages each time,
 * never edited in place. Callers learn of opponent changes through OnLeagueOpponentsUpdated.
 */
using System.Text.RegularExpressions;
using Cloud.Rpc;
using Gainline.Engine;
using Nimbara.Cloud.UserMessaging;
using Nimbara.Native;
using static Cloud.Rpc.CSRecurringRankings;

namespace QuorinPackages.RecurringLeaderboardsAndLeagues;

// League opponents, the squad files, results, reward messages and the name filter.
public sealed partial class RecurringLeaderboardsAndLeaguesApi
{
    /// <summary>The payload of a "__zorReward" message.</summary>
    public sealed class RewardMsg
    {
        public string? Message;
        /// <summary>
        /// RefreshRewards needs this and ResultMessages; a message lacking either counts as
        /// unreadable and is deleted.
        /// </summary>
        public string? CompetitionIdentifier;
        public int RewardCount;
        public RewardMsgResultMessage[]? ResultMessages;
    }

    public sealed class RewardMsgResultMessage
    {
        public string? Type;
        public string? Entity;
        public string? Text;
        public RpcEconomyReward? Reward;
        public int Rank;
        public int Value;
        public int ValueChange;
    }

    /// <summary>Counts the replacements of one pass of the name filter.</summary>
    public sealed class ProfanityProcessor
    {
        private int _replacementCount;

        public int ReplacementCount => _replacementCount;

        public void Reset() => _replacementCount = 0;

        public string ReplaceProfanity(Match match)
        {
            // Counted before the empty-match return, so a filter that matches the empty string
            // keeps reporting replacements and ends in the fail-closed result.
            _replacementCount++;
            if (match.Length == 0) return "";
            Log.Info("Matched: " + match.Value);
            var text = match.Value;
            // Length of the leading run that stays: a match of " bad" becomes " ***". Characters
            // after the first one that is not kept are all starred, punctuation included.
            int keep = 0;
            while (keep < text.Length && Kept(text[keep])) keep++;
            return text[..keep] + new string('*', text.Length - keep);
        }

        // Leading spaces, tabs and punctuation stay, so a match keeps what separated it from the word before.
        private static bool Kept(char c) => c is ' ' or '\t' or (>= (char)33 and <= (char)47) or (>= (char)61 and <= (char)64) or (>= (char)123 and <= (char)126);
    }

    /// <summary>The only sender whose reward messages count.</summary>
    public const string kServiceSender = "__service";

    /// <summary>
    /// Upper bound on the passes. Since a pass without matches must confirm the result, a text
    /// still being changed in the eighth pass is starred whole.
    /// </summary>
    public const int kMaxFilterPasses = 8;

    public bool SetUserLeagueCompetitionData(string? id, byte[]? data)
    {
        if (data == null || id == null) return false;
        var c = GetCompetition(id);
        if (c is not { LeagueLeaderboardEnabled: true }) return false;
        var checksum = RpcUserFileUploaderDataObject.CalculateMD5ByteArray(data);
        // The same squad is not sent twice in a row. Just the last checksum is remembered, so
        // going from squad A to B and back to A uploads A again.
        if (_competitionLeagueDataLastUploadedChecksum.TryGetValue(id, out var last) && last == checksum) return false;
        // Recorded before the upload finishes, so repeated calls meanwhile do not queue it again;
        // UserFileUploadFailed takes the record back.
        _competitionLeagueDataLastUploadedChecksum[id] = checksum;
        var path = "rcrleaguedata/" + Guid.NewGuid().ToString("D");
        _leagueDataUserFileUploader.putRequestData(new RpcUserFileUploaderDataObject(id, path, false, data));
        return false;
    }

    public bool UserFileUploadComplete(string uploadType, RpcUserFileUploaderDataObject uploadObject)
    {
        // The uploaded file is announced to the service with its name and checksum as a second
        // step, so the announcement cannot precede the file.
        if (uploadType == kLeagueDataType)
            _requestControllerSetNewDataAvailable.putRequestData(new RpcRequestSetNewDataAvailable
            {
                CompetitionIdentifier = uploadObject.UploadID,
                Filename = uploadObject.Filename,
                FileMD5Checksum = uploadObject.FileChecksum,
            });
        return true;
    }

    // The uploader never sends a failed record again: forgetting its checksum lets the same squad be offered anew.
    public void UserFileUploadFailed(string uploadType, RpcUserFileUploaderDataObject uploadObject)
    {
        // The record is removed just while it still belongs to the failed upload. If a newer squad
        // was offered in the meantime, its checksum stays.
        if (uploadType == kLeagueDataType && _competitionLeagueDataLastUploadedChecksum.TryGetValue(uploadObject.UploadID, out var last)
            && last == uploadObject.FileChecksum)
            _competitionLeagueDataLastUploadedChecksum.Remove(uploadObject.UploadID);
    }

    /// <summary>
    /// Replaces the period's opponents as a whole. One entry that cannot be parsed rejects the
    /// response and leaves the stored list alone, though downloads queued for earlier entries go
    /// on. A null array counts as an empty list.
    /// </summary>
    public bool UpdateLeagueOpponentsFromRpcResponse(string? id, RpcOppoenentData[]? opponents, string? leagueTimePeriodMD5, int leagueNextGameNumber)
    {
        var list = new List<LeagueOpponentData>();
        foreach (var rpc in opponents ?? [])
        {
            var opponent = rpc == null ? null : LeagueOpponentData.fromRpcData(rpc);
            if (opponent == null || !opponent.IsValidData())
            {
                Log.Info("RecurringLeaderboardsAndLeagues.UpdateLeagueOpponentsFromRpcResponse() Opponent Data returned from server could not be parsed.");
                return false;
            }
            // The lookup reads the old list, which is replaced further down. An unchanged squad
            // keeps its bytes and is ready at once; otherwise UserFileDownloadComplete makes it
            // ready later.
            if (GetExistingOpponentWithMatchingGameData(id, leagueTimePeriodMD5, opponent.UniqueIdentifier, opponent.GameDataChecksum) is { } existing)
            {
                opponent.GameData = existing.GameData;
                opponent.ReadyToBePlayed = true;
            }
            else
            {
                _leagueDataUserFileDownloader.putRequestData(new RpcUserFileDownloadDataObject(id ?? "", opponent.UniqueIdentifier!, opponent.GameDataFilename!, false));
            }
            list.Add(opponent);
        }
        if (leagueTimePeriodMD5 == null) return false;
        LeagueUpdateNextGameNumber(leagueTimePeriodMD5, leagueNextGameNumber);
        _competitionTimePeriodNextLeagueOpponents[leagueTimePeriodMD5] = list;
        // Raised after the number and the list are stored, so that handlers asking for the next
        // opponent see the new state.
        OnLeagueOpponentsUpdated?.Invoke(id ?? "");
        return true;
    }

    public LeagueOpponentData? GetExistingOpponentWithMatchingGameData(string? id, string? timePeriodMD5, string? uniqueIdentifier, string? checksum)
    {
        if (id == null || timePeriodMD5 == null || uniqueIdentifier == null || checksum == null) return null;
        if (!_competitionTimePeriodNextLeagueOpponents.TryGetValue(timePeriodMD5, out var list)) return null;
        // Bytes must be present as well as the checksum matching: an entry whose download is still
        // running has nothing to reuse.
        return list.FirstOrDefault(o => o.UniqueIdentifier == uniqueIdentifier && o.GameData != null && o.GameDataChecksum == checksum);
    }

    public bool UserFileDownloadComplete(string downloadType, RpcUserFileDownloadDataObject downloadedObject, byte[] bytes)
    {
        if (bytes == null || downloadType != kLeagueDataType) return true;
        var c = GetCompetition(downloadedObject.DownloadID);
        // The list is looked up under the current period, so a file that arrives after the period
        // has changed finds no match in the old list.
        if (c is not { LeagueLeaderboardEnabled: true } || !_competitionTimePeriodNextLeagueOpponents.TryGetValue(c.CurrentTimePeriodMD5, out var list))
            return true;
        var checksum = RpcUserFileUploaderDataObject.CalculateMD5ByteArray(bytes);
        foreach (var opponent in list)
        {
            if (opponent.UniqueIdentifier != downloadedObject.UserID) continue;
            // The bytes must hash to the checksum announced with the opponent. On a mismatch
            // nothing is stored, and a new opponent list is requested because the announced data
            // may be out of date.
            if (opponent.GameDataChecksum == checksum)
            {
                opponent.GameData = bytes;
                opponent.ReadyToBePlayed = true;
                break;
            }
            Log.Warning($"RecurringLeaderboardsAndLeagues: the squad file of {opponent.UniqueIdentifier} is not the one announced; the opponents are fetched again.");
            _requestControllerGetNextLeagueOpponents.putRequestData(new RpcRequestGetNextLeagueOpponents { CompetitionIdentifier = c.CompetitionUniqueIdentifier });
        }
        OnLeagueOpponentsUpdated?.Invoke(c.CompetitionUniqueIdentifier!);
        return true;
    }

    public void LeagueUpdateNextGameNumber(string? currentTimePeriodMD5, int nextGameNumber)
    {
        if (currentTimePeriodMD5 == null) return;
        // The number can only grow. SetLeagueOpponentResult advances it locally, so a response
        // that still says 3 when 4 is stored does not bring a played game back.
        if (_competitionTimePeriodLeagueNextGameNumber.TryGetValue(currentTimePeriodMD5, out var stored) && stored >= nextGameNumber) return;
        _competitionTimePeriodLeagueNextGameNumber[currentTimePeriodMD5] = nextGameNumber;
    }

    public LeagueOpponentData? GetNextOpponentNotYetPlayed(string? id)
    {
        var c = GetCompetition(id);
        if (c is not { LeagueLeaderboardEnabled: true }) return null;
        var key = c.CurrentTimePeriodMD5;
        if (!_competitionTimePeriodNextLeagueOpponents.TryGetValue(key, out var list)) return null;
        // Makes sure that an entry exists for the indexer below: a period without a number starts
        // at 0, and a higher one is kept.
        LeagueUpdateNextGameNumber(key, 0);
        int n = _competitionTimePeriodLeagueNextGameNumber[key];
        // Null when the list does not hold the next game, for instance after its last opponent has
        // been played.
        return list.FirstOrDefault(o => o.LeagueGameNumber == n);
    }

    public bool IsNextOpponentReadyToPlay(string? id) => GetCompetition(id) != null && GetNextOpponentNotYetPlayed(id) is { ReadyToBePlayed: true };

    public LeagueOpponentData? GetNextLeagueOpponentReadyToBePlayed(string? id) => GetNextOpponentNotYetPlayed(id) is { ReadyToBePlayed: true } o ? o : null;

    public bool SetLeagueOpponentResult(string? id, LeagueOpponentData? opponentPlayed, float score)
    {
        if (opponentPlayed == null || GetCompetition(id) is not { LeagueLeaderboardEnabled: true }) return false;
        _requestControllerSetLeagueOpponentScore.putRequestData(new RpcRequestSetLeagueOpponentScore
        {
            CompetitionIdentifier = id,
            TimePeriodMD5 = opponentPlayed.TimePeriodMD5,
            LeagueGuid = opponentPlayed.LeagueGuid,
            LeagueGameNumber = opponentPlayed.LeagueGameNumber,
            OpponentID = opponentPlayed.UniqueIdentifier,
            UserPoints = (int)Math.Clamp(Math.Truncate(score), int.MinValue, int.MaxValue),
            OpponentPoints = 0,
        });
        // Moves on without waiting for the service's reply: after game 3 the next opponent sought
        // is game 4.
        LeagueUpdateNextGameNumber(opponentPlayed.TimePeriodMD5, opponentPlayed.LeagueGameNumber + 1);
        return true;
    }

    /// <summary>Rebuilds the pending rewards from the unread, unexpired reward messages the service sent.</summary>
    public void RefreshRewards()
    {
        var map = new Dictionary<string, List<RewardData>>();
        if (UserMessagingManager.HasPendingUserMessages(kRewardMessageType))
        {
            var now = PluginHelpers.MarshalFromSecondsSinceEpoch(Now);
            // Works on a copy of the list because RemoveMessage is called inside the loop.
            foreach (var message in UserMessagingManager.GetMessages(kRewardMessageType).ToList())
            {
                if (message.MarkedForDelete || message.MarkedAsRead) continue;
                // Only the service grants rewards; anything else of this type is someone else's forgery.
                if (message.SendingUserID != kServiceSender)
                {
                    Log.Warning($"RecurringLeaderboardsAndLeagues.RefreshRewards() a reward message not from the service ({message.ID}) is ignored.");
                    continue;
                }
                // Each message on its own: one that does not read is dropped, the rest still count.
                if (message.ExpiryTime > now && message.TryGetPayload<RewardMsg>(out var payload)
                    && payload is { CompetitionIdentifier: { } competition, ResultMessages: not null })
                {
                    var reward = RewardData.FromCloudMessageData(message.ID, message.SentTime, message.ExpiryTime, "en", payload.Message, payload);
                    if (!map.TryGetValue(competition, out var list)) map[competition] = list = [];
                    list.Add(reward);
                }
                else
                {
                    // Expired messages land in this branch too, but go without a log entry; the
                    // error is for those still valid that could not be read.
                    if (message.ExpiryTime > now) Log.Error($"RecurringLeaderboardsAndLeagues.RefreshRewards() the reward message {message.ID} cannot be read; it is deleted.");
                    message.RemoveMessage();
                }
            }
        }
        foreach (var list in map.Values) list.Sort();
        // The new map is swapped in when complete, which also drops rewards whose messages have
        // since been read or have expired.
        _competitionPendingRewards = map;
    }

    public void OnNewUserMessagesReceived(UserMessage userMessage) => RefreshRewards();

    public bool IsPendingRewardsForCompetition(string? id) => id != null && _competitionPendingRewards.TryGetValue(id, out var list) && list.Count > 0;

    /// <summary>
    /// Hands out the stored list itself. A refresh builds new lists, so one held across a refresh
    /// is out of date.
    /// </summary>
    public List<RewardData>? GetPendingRewardsForCompetition(string? id) =>
        id != null && _competitionPendingRewards.TryGetValue(id, out var list) ? list : null;

    public bool MarkPendingRewardForCompetitionAsCollected(string? id, string? rewardGuid)
    {
        // Must come first: the tier change is read from the pending reward, and RefreshRewards
        // below drops that reward once its message is read.
        UpdateCurrentTierFromPromotionMessage(id, rewardGuid);
        bool marked = false;
        if (rewardGuid != null && UserMessagingManager.HasPendingUserMessages(kRewardMessageType))
        {
            // A message already read is collected: a second collection finds nothing to mark.
            var message = UserMessagingManager.GetMessages(kRewardMessageType)
                .FirstOrDefault(m => m.ID == rewardGuid && !m.MarkedAsRead && !m.MarkedForDelete);
            if (message != null) marked = message.ReadMessage();
        }
        RefreshRewards();
        return marked;
    }

    public bool UpdateCurrentTierFromPromotionMessage(string? id, string? rewardGuid)
    {
        var c = GetCompetition(id);
        if (c == null || id == null || !_competitionPendingRewards.TryGetValue(id, out var list)) return false;
        bool set = false;
        foreach (var reward in list.Where(r => r.RewardGuid == rewardGuid))
            foreach (var m in reward.RewardMessages.Where(m => m.Type == RewardData.RewardMessageType.kLeagueUpdate))
                if (c.CurrentTier + m.ValueChange == m.Value)
                {
                    c.HandleRpcResponseSuccessfulSetTier(m.Value);
                    set = true;
                }
        return set;
    }

    /// <summary>
    /// Stars out every match of the competition's filter, pass after pass until one finds nothing. A time-out, or
    /// still finding matches after the last pass, fails closed: the whole text comes back starred, so it reads as changed.
    /// </summary>
    public string ApplyProfanityFilter(string? competitionUniqueIdentifer, string textToCensor)
    {
        var c = GetCompetition(competitionUniqueIdentifer);
        if (c == null) return textToCensor;
        // Checked before the null test on the regex, so a refused filter is not mistaken for a
        // competition that has none.
        if (c.ProfanityFilterUnusable) return FailClosed(textToCensor, "the filter was refused");
        if (c.ProfanityFilterRegex is not { } regex) return textToCensor;
        var processor = new ProfanityProcessor();
        var text = textToCensor;
        try
        {
            for (int pass = 0; pass < kMaxFilterPasses; pass++)
            {
                // The count must cover one pass alone, or the test below could not tell that a
                // pass found nothing.
                processor.Reset();
                text = regex.Replace(text, processor.ReplaceProfanity);
                if (processor.ReplacementCount == 0) return text;
            }
        }
        catch (RegexMatchTimeoutException)
        {
            return FailClosed(textToCensor, "a match timed out");
        }
        return FailClosed(textToCensor, $"still matching after {kMaxFilterPasses} passes");
    }

    private static string FailClosed(string text, string why)
    {
        Log.Error($"RecurringLeaderboardsAndLeagues.ApplyProfanityFilter() {why}; the name is treated as changed.");
        // Stars the original text, not the partly filtered one. An empty text becomes a single
        // star, since zero stars would equal the input and read as unchanged.
        return text.Length == 0 ? "*" : new string('*', text.Length);
    }
}
