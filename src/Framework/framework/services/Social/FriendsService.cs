using System.Collections;
using Gainline.Engine.Rendering;
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;
using static Nimbara.Social.SocialService;

namespace Nimbara.Social.Services;

/// <summary>
/// The platform's friends of one service type and the profile pictures: one <see cref="Friend"/> per person for the
/// process, one <see cref="ServiceFriend"/> per person and service, and each picture turned into a sprite once per
/// owner and size.
/// </summary>
public sealed class FriendsService : SocialService
{
    public delegate void ProfileImageRequestResultDelegate(Sprite? sprite);

    /// <summary>Every friend by handle, shared by all friends services.</summary>
    public static readonly ObjectFlatCache<Friend> FriendsCache = new(false);

    public readonly ProfileImageCacheType ProfileImageCache = new();
    public readonly DictionaryCache<Friend, ServiceFriend> ServiceFriendCache = new();

    internal FriendsService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }

    public static int BaseFriendCount => NimbaraNative.kwSocialFriends_getBaseFriendCount();

    public static Friend GetBaseFriend(int friendIndex) => FriendOf(NimbaraNative.kwSocialFriends_getBaseFriend(friendIndex));

    public static IEnumerable<Friend> BaseFriends
    {
        get
        {
            int count = BaseFriendCount;
            for (int i = 0; i < count; i++) yield return GetBaseFriend(i);
        }
    }

    // The handle is not tested: callers keep the index within the count.
    private static Friend FriendOf(nint handle) => FriendsCache.GetOrAddCachedObject(handle, h => new Friend(h))!;

    public int FriendCount => NimbaraNative.kwSocialFriends_getFriendCount(Ptr);

    public ServiceFriend GetFriend(int friendIndex)
    {
        var friend = FriendOf(NimbaraNative.kwSocialFriends_getFriend(Ptr, friendIndex));
        return ServiceFriendCache.GetOrSetCachedObject(friend, f => new ServiceFriend(Service, f));
    }

    public IEnumerable<ServiceFriend> Friends
    {
        get
        {
            int count = FriendCount;
            for (int i = 0; i < count; i++) yield return GetFriend(i);
        }
    }

    /// <summary>The user's own picture, cached under the size the native image has.</summary>
    public void RequestMyProfileImage(int requestedWidth, int requestedHeight, ProfileImageRequestResultDelegate requestDelegate)
    {
        ArgumentNullException.ThrowIfNull(requestDelegate);
        int id = DelegateWrapper.CacheDelegate((nint image) =>
        {
            var sprite = CreateProfileSprite(image);
            if (sprite != null) ProfileImageCache.Store(ProfileImageCacheType.kOwn, sprite, "myprofile-" + GetCacheKey(sprite));
            requestDelegate(sprite);
        }, true);
        NimbaraNative.kwSocialFriends_requestMyProfileImage(Ptr, requestedWidth, requestedHeight, id);
    }

    /// <summary>The user's own picture at hand: cached under the requested size, converted once.</summary>
    public Sprite? GetMyProfileImage(int requestedWidth, int requestedHeight)
    {
        var key = GetCacheKey(requestedWidth, requestedHeight);
        if (ProfileImageCache.Get(ProfileImageCacheType.kOwn, key) is { } cached) return cached;
        var sprite = ConvertOwned(NimbaraNative.kwSocialFriends_getMyProfileImageR(Ptr, requestedWidth, requestedHeight));
        if (sprite == null) return null;
        sprite.Name = "myprofile-" + key;
        ProfileImageCache.Put(ProfileImageCacheType.kOwn, key, sprite);
        return sprite;
    }

    public static string GetCacheKey(int width, int height) => string.Format("{0}x{1}", width, height);

    public static string GetCacheKey(Sprite sprite) => GetCacheKey(sprite.Texture.Width, sprite.Texture.Height);

    /// <summary>A sprite of an image the module lends (0 or an empty image: none).</summary>
    internal static Sprite? CreateProfileSprite(nint image) => image == 0 ? null : new KWImage(image, false).CreateSprite();

    // The caller owns the image: released as soon as it is converted.
    internal static Sprite? ConvertOwned(nint image)
    {
        if (image == 0) return null;
        var owned = new KWImage(image, true);
        try
        {
            return owned.CreateSprite();
        }
        finally
        {
            owned.ReleaseNow();
        }
    }

    /// <summary>Sprites by owner and size; the user's own and each mapping's are kept apart.</summary>
    public sealed class ProfileImageCacheType
    {
        public const string kOwn = "";
        private readonly Dictionary<(string Owner, string Size), Sprite> _sprites = new();

        public Sprite? Get(string owner, string size) => _sprites.GetValueOrDefault((owner, size));

        public void Put(string owner, string size, Sprite sprite) => _sprites[(owner, size)] = sprite;

        /// <summary>Names the sprite and stores it under its own size, replacing an earlier one.</summary>
        internal void Store(string owner, Sprite sprite, string name)
        {
            sprite.Name = name;
            Put(owner, GetCacheKey(sprite), sprite);
        }

        public int Count => _sprites.Count;
    }

    /// <summary>One person; every member reads the module through the handle, which is never released.</summary>
    public sealed class Friend : BaseObject
    {
        public readonly ObjectDictionaryCache<ServiceType, FriendMapping> MappingCache = new();

        internal Friend(nint ptr) => Ptr = ptr;

        public string? UserID => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kwSocialFriend_getUserID(Ptr));

        public string? UserName => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kwSocialFriend_getUserName(Ptr));

        public KWKeyedDataBlob? SummaryStatus => NimbaraNative.kwSocialFriend_getSummaryStatus(Ptr) is var h && h != 0 ? new KWKeyedDataBlob(h, false) : null;

        public bool IsGameFriend => NimbaraNative.kwSocialFriend_isGameFriend(Ptr) != 0;

        public int MappingCount => NimbaraNative.kwSocialFriend_getMappingCount(Ptr);

        public FriendMapping this[ServiceType serviceType] => GetFriendMapping(serviceType);

        public FriendMapping this[int bindingIndex] => GetFriendMapping(bindingIndex);

        /// <summary>The mapping on that service; a person without one there has a mapping of handle 0, cached like any other.</summary>
        public FriendMapping GetFriendMapping(ServiceType serviceType) =>
            MappingCache.GetOrSetCachedObject(serviceType, t => new FriendMapping(NimbaraNative.kwSocialFriend_getFriendMappingByService(Ptr, (int)t)))!;

        public FriendMapping GetFriendMapping(int mappingIndex)
        {
            var handle = NimbaraNative.kwSocialFriend_getFriendMappingByIndex(Ptr, mappingIndex);
            if (MappingCache.GetCachedObject(handle) is { } cached) return cached;
            var mapping = new FriendMapping(handle);
            MappingCache.SetCachedObject(mapping.ServiceType, mapping);
            return mapping;
        }

        public IEnumerable<FriendMapping> Mappings
        {
            get
            {
                int count = MappingCount;
                for (int i = 0; i < count; i++) yield return GetFriendMapping(i);
            }
        }
    }

    /// <summary>A person on one service; the four values are read once.</summary>
    public sealed class FriendMapping : BaseObject
    {
        private ServiceType? _serviceType;
        private string? _socialID;
        private string? _name;
        private string? _socialHash;

        internal FriendMapping(nint ptr) => Ptr = ptr;

        public ServiceType ServiceType => FieldCache.GetSetValue(ref _serviceType, () => (ServiceType)NimbaraNative.kwSocialFriendMapping_getServiceType(Ptr));

        public string? SocialID => FieldCache.GetSetValue(ref _socialID, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kwSocialFriendMapping_getSocialID(Ptr)));

        public string? Name => FieldCache.GetSetValue(ref _name, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kwSocialFriendMapping_getName(Ptr)));

        public string? SocialHash =>
            FieldCache.GetSetValue(ref _socialHash, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kwSocialFriendMapping_getSocialHash(Ptr)));

        private string Owner => "mapping:" + ((long)Ptr).ToString(System.Globalization.CultureInfo.InvariantCulture);

        private ProfileImageCacheType? Cache => SocialServices.GetFriendsService(ServiceType)?.ProfileImageCache;

        public void RequestProfileImage(int requestedWidth, int requestedHeight, ProfileImageRequestResultDelegate requestDelegate)
        {
            ArgumentNullException.ThrowIfNull(requestDelegate);
            int id = DelegateWrapper.CacheDelegate((nint image) =>
            {
                var sprite = CreateProfileSprite(image);
                if (sprite != null) Cache?.Store(Owner, sprite, string.Format("{0}-{1}", SocialID, GetCacheKey(sprite)));
                requestDelegate(sprite);
            }, true);
            NimbaraNative.kwSocialFriend_requestProfileImage(Ptr, requestedWidth, requestedHeight, id);
        }

        /// <summary>The picture at hand: a cached one of the requested size, else the module's, stored under its own size.</summary>
        public Sprite? GetProfileImage(int requestedWidth, int requestedHeight)
        {
            var cache = Cache;
            if (cache?.Get(Owner, GetCacheKey(requestedWidth, requestedHeight)) is { } cached) return cached;
            var sprite = ConvertOwned(NimbaraNative.kwSocialFriend_getProfileImageR(Ptr, requestedWidth, requestedHeight));
            if (sprite == null) return null;
            sprite.Name = string.Format("{0}-{1}", SocialID, GetCacheKey(sprite));
            cache?.Put(Owner, GetCacheKey(sprite), sprite);
            return sprite;
        }
    }

    /// <summary>A person seen through one service's mapping.</summary>
    public sealed class ServiceFriend
    {
        public readonly ServiceType ServiceType;
        public readonly Friend BaseFriend;
        private readonly FriendMapping _friendMapping;

        internal ServiceFriend(ServiceType serviceType, Friend baseFriend)
        {
            ServiceType = serviceType;
            BaseFriend = baseFriend;
            _friendMapping = baseFriend.GetFriendMapping(serviceType);
        }

        public string? UserID => BaseFriend.UserID;
        public string? UserName => BaseFriend.UserName;
        public KWKeyedDataBlob? SummaryStatus => BaseFriend.SummaryStatus;
        public bool IsGameFriend => BaseFriend.IsGameFriend;
        public string? SocialID => _friendMapping.SocialID;
        public string? Name => _friendMapping.Name;
        public string? SocialHash => _friendMapping.SocialHash;

        public void RequestProfileImage(int requestedWidth, int requestedHeight, ProfileImageRequestResultDelegate requestDelegate) =>
            _friendMapping.RequestProfileImage(requestedWidth, requestedHeight, requestDelegate);

        public Sprite? GetProfileImage(int requestedWidth, int requestedHeight) => _friendMapping.GetProfileImage(requestedWidth, requestedHeight);
    }
}
