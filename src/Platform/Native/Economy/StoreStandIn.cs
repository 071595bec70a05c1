using System.Globalization;

namespace Gainline.Platform.Native.Economy;

/// <summary>How the desktop's store answers a purchase: asks the player, or answers at once.</summary>
public enum StoreMode { Ask, Approve, Fail, Cancel, Offline }

/// <summary>
/// The platform store on the desktop: its product list (assets/economy/store.json) prices the entries once it has
/// answered, at its first core update; a purchase is asked about on a confirmation panel, or answered by the mode.
/// An approval is journaled before it is granted, so one left ungranted by a killed process is granted at the next start.
/// </summary>
public sealed class StoreStandIn : IDisposable
{
    public const int kCancelled = 1;
    public const int kFailed = 2;
    public const int kUnknownProduct = 3;

    private static volatile StoreMode s_mode = StoreMode.Ask;

    private readonly object _lock = new();
    private readonly EconomyService _economy;
    private readonly Dictionary<string, StoreEntryDef> _listings = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, string> _symbols;
    private readonly string? _localCurrency;
    private bool _answered, _processing = true, _disposed;
    private StoreConfirm? _panel;

    /// <summary>The mode of every store from now on; <see cref="StoreMode.Ask"/> unless the command line or a test says otherwise.</summary>
    public static StoreMode Mode
    {
        get => s_mode;
        set => s_mode = value;
    }

    /// <summary>Runs between the journal and the grant of an approval (tests kill the process there).</summary>
    internal static Action? AfterJournal;

    internal StoreStandIn(EconomyService economy, IEnumerable<StoreEntryDef> listings, IReadOnlyDictionary<string, string> symbols)
    {
        _economy = economy;
        foreach (var l in listings) _listings[l.Product] = l;
        _symbols = symbols;
        _localCurrency = listings.FirstOrDefault()?.PriceCurrency;
    }

    internal bool Answered
    {
        get { lock (_lock) return _answered; }
    }

    internal StoreConfirm? Panel => _panel;

    /// <summary>A core update: the first one is the store's answer, and grants what an earlier run approved but never granted.</summary>
    internal void Update()
    {
        bool first;
        lock (_lock)
        {
            first = !_answered;
            _answered = true;
        }
        if (first) ProcessApproved();
    }

    internal StoreEntryDef? Listing(NativeIap iap) => _listings.GetValueOrDefault(iap.Product);

    internal bool CanBuy(NativeIap iap) => Mode != StoreMode.Offline && Listing(iap) != null;

    internal bool IsOnSale(NativeIap iap) => Listing(iap)?.OnSale == true;

    // What the store says about a product once it has answered; an unlisted product has no price.
    private StoreEntryDef? Priced(NativeIap iap) => Answered && Mode != StoreMode.Offline ? Listing(iap) : null;

    internal string? Price(NativeIap iap) => Priced(iap) is { } l ? Format(l.Price, l.PriceCurrency) : null;

    internal string? PriceCurrency(NativeIap iap) => Priced(iap)?.PriceCurrency;

    internal double? PriceValue(NativeIap iap) => Priced(iap)?.Price;

    /// <summary>A number as a price in the store's currency (the one its products are listed in).</summary>
    internal string? FormatPrice(double value) =>
        Answered && Mode != StoreMode.Offline && _localCurrency != null && double.IsFinite(value) ? Format(value, _localCurrency) : null;

    private string Format(double value, string code)
    {
        var number = value.ToString("#,0.00", CultureInfo.InvariantCulture);
        return _symbols.TryGetValue(code, out var symbol) ? symbol + number : number + " " + code;
    }

    /// <summary>Starts a purchase: false when the store cannot be reached; otherwise its outcome follows as events.</summary>
    internal bool Buy(NativeIap iap)
    {
        var mode = Mode;
        if (mode == StoreMode.Offline) return false;
        var listing = Listing(iap);
        if (listing == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"Store: no product '{iap.Product}' for '{iap.Id}'.");
            _economy.FailPurchase(iap, kUnknownProduct);
            return true;
        }
        switch (mode)
        {
            case StoreMode.Approve:
                Approve(iap);
                return true;
            case StoreMode.Fail:
                _economy.FailPurchase(iap, kFailed);
                return true;
            case StoreMode.Cancel:
                _economy.FailPurchase(iap, kCancelled);
                return true;
        }
        if (_panel != null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"Store: '{iap.Id}' asked for while another purchase awaits its answer; not started.");
            return false;
        }
        _panel = StoreConfirm.Open(listing.Title, Format(listing.Price, listing.PriceCurrency), approved => Answer(iap, approved));
        return _panel != null;
    }

    private void Answer(NativeIap iap, bool approved)
    {
        _panel = null;
        if (_disposed) return;
        if (approved) Approve(iap);
        else _economy.FailPurchase(iap, kCancelled);
    }

    private void Approve(NativeIap iap)
    {
        _economy.JournalPurchase(iap);
        AfterJournal?.Invoke();
        ProcessApproved();
    }

    /// <summary>Off, approved purchases are held (journaled, not granted) until it is turned on again.</summary>
    internal void EnableProcessing(bool enable)
    {
        lock (_lock) _processing = enable;
        if (enable) ProcessApproved();
    }

    private void ProcessApproved()
    {
        lock (_lock)
            if (!_processing || _disposed) return;
        foreach (var (row, entry, product, kind) in _economy.UnfinishedPurchases())
        {
            var iap = kind == StoreKind.Custom ? _economy.CreateCustomIap(entry, product) : _economy.Iap(entry, kind);
            if (iap == null)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Store: the approved purchase of '{entry}' (journal row {row}) names an entry the catalogue lacks; kept.");
                continue;
            }
            _economy.CompletePurchase(row, iap);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        var panel = _panel;
        _panel = null;
        panel?.Dismiss();
    }
}
