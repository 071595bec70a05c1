/*
 * Checks the game-side leaderboards, friends, pictures, posts and invitations against an
 * in-process service, comparing the objects the game holds with the rows in the service's store. A
 * test opens a device on a named folder, settles it, acts, and pumps frames until the effect
 * shows; opening the same name again acts as a restart. Devices run one after another because
 * ClientHost installs static state, and Social reads whichever module is current. Friendships and
 * pictures are written straight into the store, so these tests do not depend on the request flow.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gainline.Engine.Rendering;
using Gainline.Platform.Native;
using Gainline.Platform.Native.CloudSocial;
using Nimbara.Cloud;
using Nimbara.Cloud.Scores;
using Nimbara.Social;
using Nimbara.Social.Services;
using Status = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Gainline.Cloud.Tests;

/// <summary>The game's side of the boards, friends, pictures, posts and invitations against the service.</summary>
public sealed class CloudSocialTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;
    private readonly string _root = Directory.CreateTempSubdirectory("gainline-social-").FullName;

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        // Written before a device connects, so the board list is there for the first round to
        // fetch.
        File.WriteAllText(Path.Combine(_service.ContentFolder, BoardCatalogue.kFileName), BoardServiceTests.kBoards);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private ClientHost Device(string name) => new(_service, Path.Combine(_root, name));

    /// <summary>
    /// Looked up at each use, since every new device brings its own module; a stored reference
    /// would point at a disposed one after a restart.
    /// </summary>
    private static CloudSocialService Social => ClientHost.Module.CloudSocial;

    /// <summary>Signs in and waits for a round with the service, so the board list and friends are there.</summary>
    private static string Settle(ClientHost host)
    {
        CloudServices.ServiceStart(false);
        host.PumpUntil(() => CloudServices.SynchroniseStatus == Status.Synchronised, "the first synchronisation");
        int rounds = Social.Rounds;
        host.PumpUntil(() => Social.Rounds > rounds + 1, "a round of the boards and friends");
        return ClientHost.Cloud.Connection!.UserId!;
    }

    /// <summary>
    /// Waits for two further rounds. The first may have been under way when the counter was read,
    /// so only the second is sure to have started after the caller's change.
    /// </summary>
    private static void Round(ClientHost host)
    {
        int rounds = Social.Rounds;
        host.PumpUntil(() => Social.Rounds > rounds + 1, "a round with the service");
    }

    [Fact]
    public void AScoreChangesTheOwnRowAtOnceAndIsSentWithEvent24()
    {
        using var device = Device("a");
        var me = Settle(device);
        var board = ScoresManager.GetSingleLeaderboard("wins");
        Assert.Same(board, ScoresManager.GetSingleLeaderboard("wins"));
        Assert.Equal(("wins", (string?)null, true, false, 3, 1), (board.Name, board.SubName, board.IsSingle, board.IsCollection, board.GlobalTopScoreCount, board.GlobalScoreCountAboveAndBelow));
        int updates = 0;
        board.OnUpdated += () => updates++;
        Leaderboard.Events.OnUpdated += _ => { };

        // Increments add up while the context is replaced: 3 and 4 make 7, and 12 takes the place
        // of 11. No frame has run yet, so the row shows this locally and is still marked unsent.
        board.IncrementScore(3, 11);
        board.IncrementScore(4, 12);
        var mine = board.MyGlobalScore!;
        Assert.Equal((7.0, 12L, false, true), (mine.Score, mine.Context, mine.IsSentToServer, mine.IsCurrentUserScore));
        // Sending the score, getting the ranked list back and raising the event can finish on
        // different frames, so all three are awaited together.
        device.PumpUntil(() => mine.IsSentToServer && mine.Rank == 1 && updates > 0, "the score to reach the service, the list to come back and event 24");
        Assert.Equal(7, _service.Store.ReadBoard(me, _service.Find("wins"), "").Me!.Score);
        var rows = board.GlobalScores.ToList();
        // The list that came back updates the existing row object instead of replacing it, so a
        // reference held by the game stays current.
        Assert.Same(mine, Assert.Single(rows));
        Assert.Equal(me, mine.UserID);
        // The friends' ranking includes the player, who is first here for want of any friends.
        Assert.Equal(1, board.MyFriendsScore!.Rank);
    }

    [Fact]
    public void ABoardOnceSeenIsKnownOfflineAndAMissingOneFailsWithItsId()
    {
        using (var device = Device("a"))
        {
            Settle(device);
            // "weekly" exists only as a collection, so asking for it as a single board fails. For
            // collections the id and the parameter name in the error are both joined with a dot,
            // as in "weekly.asia".
            var single = Assert.Throws<ArgumentException>(() => ScoresManager.GetSingleLeaderboard("weekly"));
            Assert.Equal(("Object with ID weekly was not found. (Parameter 'leaderboardName')", "leaderboardName"), (single.Message, single.ParamName));
            var collection = Assert.Throws<ArgumentException>(() => ScoresManager.GetCollectionLeaderboard("weekly", "asia"));
            Assert.Equal("leaderboardName.subName", collection.ParamName);
            Assert.StartsWith("Object with ID weekly.asia was not found.", collection.Message);
            Assert.True(ScoresManager.GetCollectionLeaderboard("weekly", "eu").IsCollection);
        }
        using var offline = Device("a");
        // Set before any frame runs, and Settle is not called, so the board can only be known from
        // what the first run left in the data folder.
        offline.Handler.Down = true;
        Assert.Equal("eu", ScoresManager.GetCollectionLeaderboard("weekly", "eu").SubName);
        Assert.Throws<ArgumentException>(() => ScoresManager.GetSingleLeaderboard("nothing"));
    }

    [Fact]
    public void AnIncrementWhoseReplyWasLostCountsOnceAfterARestart()
    {
        string me;
        using (var device = Device("a"))
        {
            me = Settle(device);
            var board = ScoresManager.GetSingleLeaderboard("wins");
            // The service will apply the increment but the device never hears so, which leaves it
            // in the outbox to be sent again after the restart.
            device.Handler.LoseReplies = true;
            board.IncrementScore(5, 0);
            device.PumpUntil(() => _service.Store.ReadBoard(me, _service.Find("wins"), "").Me != null, "the increment reaching the service");
            Assert.True(Social.Boards.OutboxPending);
        }
        using (var restarted = Device("a"))
        {
            Settle(restarted);
            restarted.PumpUntil(() => !Social.Boards.OutboxPending, "the queued increment to go again");
            // Further rounds give a second application the time to show. The total must be 5;
            // counting the resent increment again would make it 10.
            Round(restarted);
        }
        Assert.Equal(5, _service.Store.ReadBoard(me, _service.Find("wins"), "").Me!.Score);
    }

    [Fact]
    public void StoppingAListAfterOneRowFreesItsArrayAndEvent24MakesABoardNobodyAskedFor()
    {
        using var device = Device("a");
        Settle(device);
        var board = ScoresManager.GetSingleLeaderboard("wins");
        board.SetScore(1, 0);
        device.PumpUntil(() => board.GlobalScores.Any(), "a row");
        // Taken after the wait, whose own enumerations have been disposed by then. The enumerator
        // below is driven by hand so that it stops after one row: it holds one buffer while open,
        // and Dispose must release it although the list was not read to its end.
        int live = UnmanagedBuffers.LiveCount;
        using (var rows = board.GlobalScores.GetEnumerator())
        {
            Assert.True(rows.MoveNext());
            Assert.Equal(live + 1, UnmanagedBuffers.LiveCount);
        }
        Assert.Equal(live, UnmanagedBuffers.LiveCount);

        var heard = new List<Leaderboard>();
        Leaderboard.Events.OnUpdated += heard.Add;
        // Finds the board by pointer without making a managed Leaderboard, as the cache check
        // confirms. Raising event 24 for that pointer must then create the object and pass it to
        // the handlers.
        var fresh = Social.Boards.Find("fastest", null);
        Assert.Null(Leaderboard.FlatCache.CachedObjects.FirstOrDefault(l => l.Ptr == fresh));
        ClientHost.Module.Raise(24, fresh);
        device.Pump();
        Assert.Contains(heard, l => l.Ptr == fresh && l.Name == "fastest");
        Leaderboard.Events.OnUpdated -= heard.Add;
    }

    /// <summary>
    /// A picture of one solid colour, four bytes a pixel with full alpha: 32 by 16 is 512 pixels,
    /// or 2048 bytes before encoding.
    /// </summary>
    private static byte[] Png(int width, int height, byte shade) =>
        PngCodec.Encode(width, height, Enumerable.Repeat(new byte[] { shade, 0, 0, 255 }, width * height).SelectMany(p => p).ToArray());

    private string SignUp(string folder, string name)
    {
        using var device = Device(folder);
        var id = Settle(device);
        ClientHost.Cloud.SetGamerName(name);
        Round(device);
        return id;
    }

    [Fact]
    public void TwoAccountsMadeFriendsListEachOtherWithTheOthersPicture()
    {
        var ann = SignUp("ann", "Ann");
        var bea = SignUp("bea", "Bea");
        _service.Store.AddFriendship(ann, bea);
        long now = _service.Settings.Now();
        // The two pictures differ in size because a sprite's name carries its size, which shows
        // whose picture was delivered.
        _service.Store.PutFile(ann, CloudFriends.kPicturePath, false, Png(64, 64, 200), now, 0, 64, null);
        _service.Store.PutFile(bea, CloudFriends.kPicturePath, false, Png(32, 16, 90), now, 0, 64, null);

        // The size in each row is that of the other person's picture; the player's own is the
        // opposite one, hence the swap in the "myprofile" check.
        foreach (var (folder, self, other, otherName, size) in new[] { ("bea", bea, ann, "Ann", "64x64"), ("ann", ann, bea, "Bea", "32x16") })
        {
            using var device = Device(folder);
            Settle(device);
            var friends = SocialServices.GetFriendsService(SocialService.ServiceType.Local)!;
            device.PumpUntil(() => friends.FriendCount == 1, "the friend list");
            var friend = Assert.Single(friends.Friends);
            Assert.Same(friend.BaseFriend, FriendsService.GetBaseFriend(0));
            Assert.Equal((other, otherName, true), (friend.UserID, friend.Name, friend.IsGameFriend));
            // The social id is the user id itself, and the hash is the lowercase hex SHA-256 of
            // its UTF-8 bytes.
            Assert.Equal((other, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(other)))), (friend.SocialID, friend.SocialHash));
            var mapping = Assert.Single(friend.BaseFriend.Mappings);
            Assert.Equal(SocialService.ServiceType.Local, mapping.ServiceType);
            Assert.Same(mapping, friend.BaseFriend[SocialService.ServiceType.Local]);
            // A service the friend has no mapping for gives an object with a zero pointer, not
            // null.
            Assert.Equal(0, friend.BaseFriend.GetFriendMapping(SocialService.ServiceType.Facebook).Ptr);

            Sprite? picture = null, own = null;
            // Separate flags are needed because a callback may answer with null, which would look
            // the same as no answer yet.
            bool answered = false, ownAnswered = false;
            friend.RequestProfileImage(128, 128, s => (picture, answered) = (s, true));
            friends.RequestMyProfileImage(128, 128, s => (own, ownAnswered) = (s, true));
            device.PumpUntil(() => answered && ownAnswered, "the pictures");
            Assert.Equal($"{other}-{size}", picture!.Name);
            Assert.NotSame(picture, own);
            Assert.Equal($"myprofile-{(size == "64x64" ? "32x16" : "64x64")}", own!.Name);
            // Cached under the picture's own size, so asking for 128 asks the module again (which has it at hand now).
            Assert.Null(friends.ProfileImageCache.Get(FriendsService.ProfileImageCacheType.kOwn, "128x128"));
            // The direct getter names and caches the sprite by the size asked for, whereas the
            // request above named it by the picture's real size.
            var mine = friends.GetMyProfileImage(128, 128);
            Assert.Same(mine, friends.GetMyProfileImage(128, 128));
            Assert.Equal("myprofile-128x128", mine!.Name);
        }
    }

    [Fact]
    public void TwoFriendsPicturesAreTwoSpritesAndNeitherIsTheOwnAndARefusedOneIsNone()
    {
        var ann = SignUp("ann", "Ann");
        var bea = SignUp("bea", "Bea");
        var cal = SignUp("cal", "Cal");
        _service.Store.AddFriendship(ann, bea);
        _service.Store.AddFriendship(ann, cal);
        long now = _service.Settings.Now();
        _service.Store.PutFile(ann, CloudFriends.kPicturePath, false, Png(8, 8, 10), now, 0, 64, null);
        _service.Store.PutFile(bea, CloudFriends.kPicturePath, false, Png(16, 16, 20), now, 0, 64, null);
        // 600 pixels is over the 512 limit on a side, so this picture is stored by the service but
        // refused by the device.
        _service.Store.PutFile(cal, CloudFriends.kPicturePath, false, Png(600, 1, 30), now, 0, 64, null);

        using var device = Device("ann");
        Settle(device);
        var friends = SocialServices.GetFriendsService(SocialService.ServiceType.Local)!;
        device.PumpUntil(() => friends.FriendCount == 2, "both friends");
        // Answers are counted by key, so Cal's null still counts as an answer and the wait can
        // end.
        var answers = new Dictionary<string, Sprite?>();
        foreach (var friend in friends.Friends) friend.RequestProfileImage(128, 128, s => answers[friend.UserID!] = s);
        Sprite? own = null;
        friends.RequestMyProfileImage(128, 128, s => own = s);
        device.PumpUntil(() => answers.Count == 2 && own != null, "the pictures");
        Assert.Equal($"{bea}-16x16", answers[bea]!.Name);
        // Too wide: refused before decoding, so the friend has no picture.
        Assert.Null(answers[cal]);
        Assert.NotSame(own, answers[bea]);
        var beaFriend = friends.Friends.Single(f => f.UserID == bea);
        // Asking for the picture's real size, 16 by 16, finds the sprite that the request cached.
        Assert.Same(answers[bea], beaFriend.GetProfileImage(16, 16));
        Assert.Null(friends.Friends.Single(f => f.UserID == cal).GetProfileImage(128, 128));
    }

    /// <summary>
    /// The limit is 512 on either side and inclusive: 513 high is refused, 512 by 512 passes.
    /// </summary>
    [Theory]
    [InlineData(600, 10, "outside")]
    [InlineData(10, 513, "outside")]
    [InlineData(512, 512, null)]
    public void APictureIsCheckedBeforeItIsDecoded(int width, int height, string? refusal)
    {
        // Overwrites the width and height of a real 1 by 1 PNG. They sit at bytes 16 and 20, after
        // the 8-byte signature and the first chunk's 4-byte length and 4-byte type. The pixel data
        // no longer fits the stated size, so a pass shows that only the header was read.
        var header = Png(1, 1, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        var reason = CloudFriends.Check(header);
        if (refusal == null) Assert.Null(reason);
        else Assert.Contains(refusal, reason);
        Assert.Contains("not a PNG", CloudFriends.Check(Encoding.UTF8.GetBytes("GIF89a and more bytes than that")));
        // These zero bytes are no PNG either, yet the refusal speaks of size, so the length is
        // tested before the signature.
        Assert.Contains("more than", CloudFriends.Check(new byte[CloudFriends.kPictureBytesLimit + 1]));
    }

    [Fact]
    public void PostsAreLoggedHeadlessScreenshotsCannotBeTakenAndInvitesReachEveryFriend()
    {
        var ann = SignUp("ann", "Ann");
        var bea = SignUp("bea", "Bea");
        _service.Store.AddFriendship(ann, bea);
        using var device = Device("ann");
        Settle(device);
        var posting = SocialServices.PrimaryPostingService!;
        posting.Publish("Win", "https://example.org/", "caption", null, "desc");
        Assert.False(posting.CanTakeScreenshots);
        posting.CaptureScreenshot();
        posting.PublishScreenshot("look");
        // Read with no frame in between, so the posts must be on disk when the calls return. The
        // file holds one JSON object a line; CaptureScreenshot adds none, which leaves the
        // screenshot post at index 1.
        var posts = File.ReadAllLines(Social.PostsPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(JsonValueKind.Null, posts[0].GetProperty("pictureURL").ValueKind);
        Assert.Equal(("Win", "desc"), (posts[0].GetProperty("name").GetString(), posts[0].GetProperty("description").GetString()));
        Assert.Equal(("screenshot", "look"), (posts[1].GetProperty("kind").GetString(), posts[1].GetProperty("comment").GetString()));

        // An invitation travels as a message in the friend's inbox on the service, with the text
        // inside its JSON payload, so it can be checked without starting Bea's device.
        SocialServices.PrimaryChallengeService!.SendInviteToFriends("Play me", "Challenge");
        device.PumpUntil(() => _service.Store.GetMessages(bea, 0, _service.Settings.Now(), 10).Count == 1, "the invitation");
        var invite = _service.Store.GetMessages(bea, 0, _service.Settings.Now(), 10)[0];
        Assert.Equal(("invite", ann), (invite.Type, invite.SenderId));
        Assert.Equal("Play me", JsonDocument.Parse(invite.Payload).RootElement.GetProperty("message").GetString());
    }
}
