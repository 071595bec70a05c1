using Gainline.Platform.Native.Analytics;
using Gainline.Platform.Native.CloudSocial;
using Gainline.Platform.Native.Economy;
using Gainline.Platform.Native.Experience;
using Gainline.Platform.Native.Notifications;
using Gainline.Platform.Native.Social;

namespace Gainline.Platform.Native;

/// <summary>The module's service families, each made on first use and torn down with the module.</summary>
internal sealed partial class NativeModule
{
    private readonly object _familyLock = new();
    private CloudService? _cloud;
    private KeyValueCatalogue? _keyValues;
    private EconomyService? _economy;
    private SocialStandIn? _social;
    private NotificationStandIn? _notifications;
    private AnalyticsStandIn? _analytics;
    private CloudSocialService? _cloudSocial;
    private AppRateStandIn? _appRate;

    public SocialStandIn Social
    {
        get { lock (_familyLock) return _social ??= new SocialStandIn(this); }
    }

    public NotificationStandIn Notifications
    {
        get { lock (_familyLock) return _notifications ??= new NotificationStandIn(this); }
    }

    public AppRateStandIn AppRate
    {
        get { lock (_familyLock) return _appRate ??= new AppRateStandIn(this); }
    }

    public AnalyticsStandIn Analytics
    {
        get { lock (_familyLock) return _analytics ??= new AnalyticsStandIn(this); }
    }

    /// <summary>The boards, friends, posts and invitations; made on first use, after the cloud family.</summary>
    public CloudSocialService CloudSocial
    {
        get
        {
            _ = Cloud;
            lock (_familyLock) return _cloudSocial ??= new CloudSocialService(this);
        }
    }

    /// <summary>The boards, friends and play if something has made them already; asking does not start them.</summary>
    public CloudSocialService? CloudSocialIfMade
    {
        get { lock (_familyLock) return _cloudSocial; }
    }

    public CloudService Cloud
    {
        get { lock (_familyLock) return _cloud ??= new CloudService(this); }
    }

    /// <summary>The cloud family if something has made it already; asking does not start it.</summary>
    public CloudService? CloudIfMade
    {
        get { lock (_familyLock) return _cloud; }
    }

    public KeyValueCatalogue KeyValues
    {
        get
        {
            lock (_familyLock)
                return _keyValues ??= KeyValueCatalogue.Load(Path.Combine(Settings.StreamingAssetsPath, KeyValueCatalogue.RelativePath));
        }
    }

    public EconomyService Economy
    {
        get
        {
            lock (_familyLock)
                return _economy ??= StartEconomy(EconomyCatalogueOverride?.Invoke()
                    ?? EconomyCatalogue.Load(Path.Combine(Settings.StreamingAssetsPath, EconomyCatalogue.Folder)));
        }
    }

    /// <summary>The catalogue the next economy is made with instead of the authored one (tests); null reads the files.</summary>
    internal static Func<EconomyCatalogue>? EconomyCatalogueOverride;

    private EconomyService StartEconomy(EconomyCatalogue catalogue)
    {
        var economy = new EconomyService(Store, catalogue, NimbaraNative.timing_getCurrentTime, (id, a, b, c) => Raise(id, a, b, c));
        AddTicker(_ =>
        {
            economy.Regenerate();
            economy.Deliver();
            economy.ConsumeTimed();
            economy.Store.Update();
        });
        return economy;
    }

    private void DisposeFamilies()
    {
        CloudService? cloud;
        KeyValueCatalogue? keyValues;
        EconomyService? economy;
        SocialStandIn? social;
        NotificationStandIn? notifications;
        AnalyticsStandIn? analytics;
        CloudSocialService? cloudSocial;
        AppRateStandIn? appRate;
        lock (_familyLock)
        {
            analytics = _analytics;
            _analytics = null;
            cloudSocial = _cloudSocial;
            _cloudSocial = null;
            appRate = _appRate;
            _appRate = null;
            social = _social;
            notifications = _notifications;
            _social = null;
            _notifications = null;
            cloud = _cloud;
            keyValues = _keyValues;
            economy = _economy;
            _cloud = null;
            _keyValues = null;
            _economy = null;
        }
        // Analytics first: its last send at quit needs only the store.
        analytics?.Dispose();
        cloudSocial?.Dispose();
        appRate?.Dispose();
        social?.Dispose();
        notifications?.Dispose();
        cloud?.Dispose();
        keyValues?.Dispose();
        economy?.Dispose();
    }
}

/// <summary>
/// Texts the module lends to the caller: a text object or a UTF-8 buffer per slot, valid until the slot's
/// text changes or the owner goes. The caller never frees them.
/// </summary>
internal sealed unsafe class BorrowedTexts : IDisposable
{
    private readonly object _lock = new();
    private readonly Dictionary<string, (string Text, nint Pointer)> _utf8 = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Text, nint Handle)> _strings = new(StringComparer.Ordinal);

    /// <summary>A NUL-terminated UTF-8 copy of the text under the slot; null gives a null pointer.</summary>
    public nint Utf8(string slot, string? text)
    {
        lock (_lock)
        {
            if (_utf8.TryGetValue(slot, out var held))
            {
                if (held.Text == text) return held.Pointer;
                System.Runtime.InteropServices.NativeMemory.Free((void*)held.Pointer);
                _utf8.Remove(slot);
            }
            if (text == null) return 0;
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            var p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length + 1);
            bytes.CopyTo(new Span<byte>(p, bytes.Length));
            p[bytes.Length] = 0;
            _utf8[slot] = (text, (nint)p);
            return (nint)p;
        }
    }

    /// <summary>A text object the module keeps one reference of; null gives a null handle.</summary>
    public nint KWString(string slot, string? text)
    {
        lock (_lock)
        {
            if (_strings.TryGetValue(slot, out var held))
            {
                if (held.Text == text) return held.Handle;
                HandleTable.Release(held.Handle);
                _strings.Remove(slot);
            }
            if (text == null) return 0;
            var handle = NativeString.Create(text);
            _strings[slot] = (text, handle);
            return handle;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var (_, p) in _utf8.Values) System.Runtime.InteropServices.NativeMemory.Free((void*)p);
            foreach (var (_, h) in _strings.Values) HandleTable.Release(h);
            _utf8.Clear();
            _strings.Clear();
        }
    }
}
