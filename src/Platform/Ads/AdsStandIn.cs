/*
 * Imitates an advertising SDK without a network: the outcomes of loads and shows are events raised
 * on a worker thread, while the advert itself is a card built from UI objects on the main thread.
 * LoadAd and Show pass their callbacks to Post, which queues them with a due time, and Run invokes
 * them one by one. Closing the card reports whether the countdown had run out, and the advert
 * posts the reward and closing events from that. Show does nothing until a load has succeeded, and
 * an advert object shows at most once. One lock guards the queue.
 */
using System.Numerics;
using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Platform.Ads;

/// <summary>What the stand-in's network does with a load or a show (the <c>--ads</c> switch).</summary>
public enum AdsMode
{
    Fill,
    /// <summary>
    /// Differs from Fail only in the message given to OnAdFailedToLoad.
    /// </summary>
    NoFill,
    Fail,
    /// <summary>
    /// Loads succeed as with Fill; only the later Show fails, through OnAdFailedToShow.
    /// </summary>
    NoShow,
}

/// <summary>
/// Stand-in for the mobile advertising SDK. Loads answer from its own worker thread after a short delay; a shown
/// advert is a full-screen card above every canvas with a countdown and a close button (mouse, Escape, pad B).
/// A rewarded card closed after its countdown earns the reward first; earlier it only closes.
/// </summary>
public sealed class AdsStandIn : IAdsSdk, IDisposable
{
    public const string kUnitsFile = "economy/ad-units.json";
    public const string kNoFill = "No fill";
    public const string kNetworkError = "Network error";

    /// <summary>
    /// Guards _pending, _order and _stopped, and is the monitor the worker sleeps on, so a change
    /// to the queue or the stop flag must pulse it.
    /// </summary>
    private readonly object _lock = new();
    /// <summary>
    /// Unsorted; Run picks the smallest (Due, Order) each time. Order is unique, so it settles
    /// equal due times in posting order and makes each entry distinct for Remove.
    /// </summary>
    private readonly List<(long Due, long Order, Action Action)> _pending = [];
    private readonly Thread _worker;
    private long _order;
    /// <summary>
    /// 1 while the worker runs an action. It is set under the lock but cleared outside it, hence
    /// the volatile accesses.
    /// </summary>
    private int _busy;
    private bool _stopped;
    private readonly Dictionary<string, float> _seconds = new(StringComparer.Ordinal);

    /// <summary>
    /// The units are read before the worker starts, so the countdowns and the fetch delay are in
    /// place before any callback can run. The thread is a background one and does not keep the
    /// process alive.
    /// </summary>
    public AdsStandIn(AdsMode mode = AdsMode.Fill)
    {
        Mode = mode;
        ReadUnits();
        _worker = new Thread(Run) { IsBackground = true, Name = "ads-sdk" };
        _worker.Start();
    }

    /// <summary>
    /// LoadAd reads it when the load is requested and Show when the advert is shown, so a change in
    /// between affects the show but not a load already queued.
    /// </summary>
    public AdsMode Mode { get; set; }
    public double FetchDelaySeconds { get; set; } = 0.5;
    public bool Initialised { get; private set; }
    public int InitialiseCount { get; private set; }
    public bool FirstAdapterConsentRequired { get; private set; }
    public string FirstAdapterConsent { get; private set; } = "";
    public bool SecondAdapterConsent { get; private set; }
    public bool TestSuiteShown { get; private set; }
    public Thread WorkerThread => _worker;

    /// <summary>Every request an advert was loaded with, oldest first (tests read their extras).</summary>
    public List<AdRequest> Requests { get; } = [];

    /// <summary>The card on screen, if any.</summary>
    public AdCard? ShownCard { get; internal set; }

    /// <summary>Binds a stand-in as the game's SDK.</summary>
    public static AdsStandIn Bind(AdsMode mode)
    {
        // Constructing it already starts the worker; Dispose ends that thread and clears the
        // binding.
        var sdk = new AdsStandIn(mode);
        AdsSdk.Current = sdk;
        return sdk;
    }

    /// <summary>
    /// The rewarded flag matters only for a unit without a valid entry in the units file: 5 s for a
    /// rewarded advert, 3 s for an interstitial.
    /// </summary>
    public float CountdownOf(string adUnitId, bool rewarded) => _seconds.TryGetValue(adUnitId, out var s) ? s : rewarded ? 5f : 3f;

    private void ReadUnits()
    {
        var text = Resources.LoadText(kUnitsFile);
        // Without the file the 0.5 s delay stays and CountdownOf falls back to its defaults for
        // every unit.
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // A delay outside 0 to 30 s is ignored and the default kept.
            if (root.TryGetProperty("fetchDelaySeconds", out var d) && d.TryGetDouble(out var delay) && delay is >= 0 and <= 30) FetchDelaySeconds = delay;
            if (root.TryGetProperty("units", out var units) && units.ValueKind == JsonValueKind.Array)
                foreach (var unit in units.EnumerateArray())
                    if (unit.TryGetProperty("id", out var id) && id.GetString() is { } name && unit.TryGetProperty("seconds", out var s)
                        && s.TryGetDouble(out var seconds) && seconds is > 0 and <= 60)
                        _seconds[name] = (float)seconds;
        }
        catch (JsonException e)
        {
            Log.Error($"Ads stand-in: {kUnitsFile} cannot be read ({e.Message}); the default ad units are used.");
        }
    }

    public void Initialize(Action? onComplete)
    {
        // The flag is set at once, before onComplete has run on the worker. Each call counts and
        // gets its own callback.
        Initialised = true;
        InitialiseCount++;
        Post(0, () => onComplete?.Invoke());
    }

    public IInterstitialAdvert CreateInterstitial(string adUnitId) => new Advert(this, adUnitId, rewarded: false);

    public IRewardedAdvert CreateRewarded(string adUnitId) => new Advert(this, adUnitId, rewarded: true);

    public void SetFirstAdapterConsentRequired(bool required) => FirstAdapterConsentRequired = required;

    public void SetFirstAdapterConsent(string consent) => FirstAdapterConsent = consent;

    public void SetSecondAdapterConsent(bool consent) => SecondAdapterConsent = consent;

    /// <summary>A panel of the ad units, the adapters' consent and the request's extras; called on the main thread.</summary>
    public void ShowMediationTestSuite(AdRequest request)
    {
        TestSuiteShown = true;
        // One row per unit read from the file, then three fixed rows, so the panel has at least
        // three.
        var lines = new List<string>();
        foreach (var (unit, seconds) in _seconds) lines.Add($"{unit}: {seconds:0} s card, {Mode}");
        lines.Add($"First adapter: consent {(FirstAdapterConsentRequired ? "required" : "not required")}, \"{FirstAdapterConsent}\"");
        lines.Add($"Second adapter: consent {(SecondAdapterConsent ? "given" : "not given")}");
        lines.Add("Request extras: " + (request.Extras.Count == 0 ? "none" : string.Join(", ", request.Extras.Select(e => e.Key + "=" + e.Value))));
        MediationTestPanel.Open(lines);
    }

    /// <summary>
    /// Only logs, leaving the id out; nothing is stored.
    /// </summary>
    public void AddAudienceTestDevice(string deviceId) => Log.Info("Ads stand-in: audience SDK test device registered.");

    /// <summary>Runs on the worker after the delay; callbacks of one advert keep their order.</summary>
    internal void Post(double delaySeconds, Action action)
    {
        lock (_lock)
        {
            // Ordering is by due time first, so a later post can overtake: a load posted at 1000
            // ms with a 0.5 s delay is due at 1500, and a zero-delay post at 1200 runs before it.
            // Posts with equal due times keep their order.
            long due = Environment.TickCount64 + (long)(delaySeconds * 1000);
            _pending.Add((due, _order++, action));
            // Wakes the worker even in the middle of a timed wait, since the new entry may be due
            // sooner than the one it waits for.
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Waits until nothing is queued or running on the worker (tests).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        // Entries not yet due count as queued, so the timeout must exceed the fetch delay: with
        // 0.5 s, more than 500 ms after a load. Called from a callback it can only time out,
        // because that callback itself keeps _busy at 1.
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Environment.TickCount64 < end)
        {
            // Both are checked under the lock because Run removes an entry and sets _busy in one
            // locked step; otherwise an action just taken could look like an idle worker.
            lock (_lock)
                if (_pending.Count == 0 && Volatile.Read(ref _busy) == 0) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private void Run()
    {
        while (true)
        {
            Action action;
            lock (_lock)
            {
                while (true)
                {
                    // Checked before the queue, so stopping drops whatever is still pending.
                    if (_stopped) return;
                    if (_pending.Count > 0)
                    {
                        var next = _pending.MinBy(p => (p.Due, p.Order));
                        long wait = next.Due - Environment.TickCount64;
                        if (wait <= 0)
                        {
                            _pending.Remove(next);
                            action = next.Action;
                            _busy = 1;
                            break;
                        }
                        // Wait releases the lock, so posts can come in. The cap of 1000 ms keeps
                        // the cast to int in range; a longer delay just goes round the loop again.
                        Monitor.Wait(_lock, (int)Math.Min(wait, 1000));
                    }
                    else Monitor.Wait(_lock);
                }
            }
            try
            {
                // Runs outside the lock, so a slow callback does not hold up Post on other
                // threads.
                action();
            }
            catch (Exception e)
            {
                // An exception ends only this callback; the worker goes on with the next entry.
                Log.Error($"Ads stand-in: a callback threw: {e}");
            }
            finally
            {
                Volatile.Write(ref _busy, 0);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            // The worker leaves at its next check of the flag. Dispose does not wait for it, so a
            // callback already running may finish after this returns.
            _stopped = true;
            Monitor.PulseAll(_lock);
        }
        // A different SDK bound in the meantime stays bound.
        if (ReferenceEquals(AdsSdk.Current, this)) AdsSdk.Current = null;
    }

    private sealed class Advert(AdsStandIn sdk, string adUnitId, bool rewarded) : IRewardedAdvert, IInterstitialAdvert
    {
        /// <summary>
        /// Written by the worker and read by the main thread through IsLoaded.
        /// </summary>
        private volatile bool _loaded;
        /// <summary>
        /// Set by the first Show that finds a loaded advert and not cleared, so showing again takes
        /// a new advert object.
        /// </summary>
        private bool _shown;

        public string AdUnitId => adUnitId;
        public event Action? OnAdLoaded;
        public event Action<string?>? OnAdFailedToLoad;
        public event Action? OnAdFailedToShow;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnUserEarnedReward;
        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdRequest request)
        {
            // The list serves as its own lock, separate from the queue's.
            lock (sdk.Requests) sdk.Requests.Add(request);
            var mode = sdk.Mode;
            sdk.Post(sdk.FetchDelaySeconds, () =>
            {
                switch (mode)
                {
                    case AdsMode.NoFill: OnAdFailedToLoad?.Invoke(kNoFill); break;
                    case AdsMode.Fail: OnAdFailedToLoad?.Invoke(kNetworkError); break;
                    // Fill and NoShow both load. The flag is set before the event, so a handler
                    // that asks IsLoaded gets true.
                    default:
                        _loaded = true;
                        OnAdLoaded?.Invoke();
                        break;
                }
            });
        }

        public bool IsLoaded() => _loaded && !_shown;

        /// <summary>Called on the main thread: the card is drawn there, its callbacks still come from the worker.</summary>
        public void Show()
        {
            if (!IsLoaded()) return;
            // Set before the mode is looked at, so a failed show uses the advert up as well.
            _shown = true;
            if (sdk.Mode == AdsMode.NoShow)
            {
                sdk.Post(0, () => OnAdFailedToShow?.Invoke());
                return;
            }
            // Only reads the event, with no effect; nothing here raises it.
            _ = OnAdLeavingApplication;
            // The worker may raise this while the card is still being built, so a handler cannot
            // count on ShownCard being set.
            sdk.Post(0, () => OnAdOpening?.Invoke());
            sdk.ShownCard = AdCard.Open(adUnitId, rewarded, sdk.CountdownOf(adUnitId, rewarded), earned =>
            {
                sdk.ShownCard = null;
                // Both events go in one action, so the reward comes directly before the closing
                // with no other callback between them.
                sdk.Post(0, () =>
                {
                    if (earned) OnUserEarnedReward?.Invoke();
                    OnAdClosed?.Invoke();
                });
            });
        }
    }
}

/// <summary>The shown advert: a full-screen card over every canvas, counting down in real time.</summary>
public sealed class AdCard : Component
{
    public const string kObjectName = "[AdCard]";
    public const string kCloseButton = "Card/Close";
    public const int kSortingOrder = 32000;

    /// <summary>
    /// Also marks the card as open: Close clears it, so the callback runs once.
    /// </summary>
    private Action<bool>? _closed;
    private float _remaining;
    private bool _rewarded;
    private Text? _countdown;
    private Button? _close;
    private Image? _focus;

    public float Remaining => _remaining;
    public bool Rewarded => _rewarded;
    public Button? CloseButton => _close;

    internal static AdCard Open(string location, bool rewarded, float seconds, Action<bool> closed)
    {
        var canvas = UIBuild.Canvas(kObjectName, kSortingOrder, new Vector2(1280, 720));
        // Keeps the card through a scene change, so the advert can still be closed and report
        // back.
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        UIBuild.EventSystem();
        var card = canvas.GameObject.AddComponent<AdCard>();
        card._rewarded = rewarded;
        card._remaining = seconds;
        card._closed = closed;
        var backdrop = UIBuild.Image(canvas.Transform, "Backdrop", new Color(0.04f, 0.05f, 0.07f, 0.85f), Vector2.Zero);
        backdrop.RectTransform.Stretch(0);
        var panel = UIBuild.Image(canvas.Transform, "Card", new Color(0.106f, 0.141f, 0.188f, 1f), new Vector2(720, 420));
        panel.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 420));
        UIBuild.Label(panel.Transform, "Title", "Advertisement", 36, new Vector2(560, 56)).RectTransform
            .PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(560, 56), new Vector2(0.5f, 1f));
        UIBuild.Label(panel.Transform, "Kind", rewarded ? "Rewarded video" : "Interstitial", 24, new Vector2(560, 36),
            color: new Color(0.96f, 0.77f, 0.09f)).RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(560, 36), new Vector2(0.5f, 1f));
        UIBuild.Label(panel.Transform, "Location", location, 18, new Vector2(640, 28)).RectTransform
            .PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -148), new Vector2(640, 28), new Vector2(0.5f, 1f));
        card._countdown = UIBuild.Label(panel.Transform, "Countdown", "", 24, new Vector2(640, 40));
        card._countdown.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(640, 40), new Vector2(0.5f, 0f));
        // A rim around the close button, 3 units wider on each side: 160 + 2 × 3 = 166, 56 + 2 × 3
        // = 62, and its corner offset is 16 - 3 = 13. Resize the two together.
        card._focus = UIBuild.Image(panel.Transform, "CloseFocus", new Color(0.96f, 0.77f, 0.09f), new Vector2(166, 62));
        card._focus.RectTransform.PlaceAt(new Vector2(1f, 1f), new Vector2(-13, -13), new Vector2(166, 62), new Vector2(1f, 1f));
        card._close = UIBuild.Button(panel.Transform, "Close", "Close", new Vector2(160, 56), card.Close, 18);
        card._close.RectTransform.PlaceAt(new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(160, 56), new Vector2(1f, 1f));
        UIBuild.Label(panel.Transform, "Hint", "Esc or pad B to close", 14, new Vector2(640, 24), color: new Color(0.75f, 0.78f, 0.82f))
            .RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(640, 24), new Vector2(0.5f, 0f));
        EventSystem.Current?.SetSelectedGameObject(card._close.GameObject);
        // Fills the label, created empty, before the first Update.
        card.ShowCountdown();
        return card;
    }

    private void ShowCountdown()
    {
        if (_countdown == null) return;
        // Rounds up so that the closing text appears only at exactly zero, matching the test in
        // Close: 2.1 s left reads 3, and 0.1 s still reads 1.
        int whole = (int)MathF.Ceiling(_remaining);
        _countdown.Value = whole > 0
            ? (_rewarded ? $"Reward in {whole} s" : $"Closes in {whole} s")
            : (_rewarded ? "Reward earned: close to collect" : "You can close the advert");
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown going when the game's time scale is zero. It runs
        // before the back key is read, so pressing back in the frame that reaches zero counts as a
        // full countdown.
        if (_remaining > 0) _remaining = MathF.Max(0, _remaining - Time.UnscaledDeltaTime);
        ShowCountdown();
        // Keys and pad always have the close button to press.
        var events = EventSystem.Current;
        if (events != null && _close != null && events.CurrentSelectedGameObject != _close.GameObject) events.SetSelectedGameObject(_close.GameObject);
        _focus?.GameObject.SetActive(events?.CurrentSelectedGameObject == _close?.GameObject);
        if (Input.BackPressed) Close();
    }

    public void Close()
    {
        // A second call, such as the button and the back key together, ends here.
        if (_closed is not { } closed) return;
        _closed = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
        // A 5 s card closed after 4.2 s has 0.8 left and reports false. The value speaks only of
        // the countdown, whichever kind of advert it is.
        closed(_remaining <= 0);
    }
}

/// <summary>The SDK's mediation test suite: what it would load and with which consent. Closed by its button or back.</summary>
public sealed class MediationTestPanel : Component
{
    public const string kObjectName = "[MediationTestSuite]";

    internal static MediationTestPanel Open(IReadOnlyList<string> lines)
    {
        // One above the advert card's order, so the panel covers a card that is open.
        var canvas = UIBuild.Canvas(kObjectName, AdCard.kSortingOrder + 1, new Vector2(1280, 720));
        UIBuild.EventSystem();
        var panel = canvas.GameObject.AddComponent<MediationTestPanel>();
        UIBuild.Image(canvas.Transform, "Backdrop", new Color(0, 0, 0, 0.6f), Vector2.Zero).RectTransform.Stretch(0);
        // Rows start 80 below the top, 40 apart and 32 high, and the button takes the lowest 80.
        // With 4 lines the height is 312: the last row ends at 80 + 120 + 32 = 232, just where the
        // button begins.
        float height = 152 + 40 * lines.Count;
        var card = UIBuild.Image(canvas.Transform, "Panel", new Color(0.106f, 0.141f, 0.188f, 1f), new Vector2(800, height));
        card.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, height));
        UIBuild.Label(card.Transform, "Title", "Mediation test suite", 24, new Vector2(560, 40), TextAnchor.MiddleLeft).RectTransform
            .PlaceAt(new Vector2(0f, 1f), new Vector2(24, -24), new Vector2(560, 40), new Vector2(0f, 1f));
        for (int i = 0; i < lines.Count; i++)
            UIBuild.Label(card.Transform, "Row" + i, lines[i], 18, new Vector2(752, 32), TextAnchor.MiddleLeft).RectTransform
                .PlaceAt(new Vector2(0f, 1f), new Vector2(24, -80 - 40 * i), new Vector2(752, 32), new Vector2(0f, 1f));
        var close = UIBuild.Button(card.Transform, "Close", "Close", new Vector2(160, 56), panel.Close, 18);
        close.RectTransform.PlaceAt(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(160, 56), new Vector2(1f, 0f));
        EventSystem.Current?.SetSelectedGameObject(close.GameObject);
        return panel;
    }

    protected override void Update()
    {
        if (Input.BackPressed) Close();
    }

    public void Close()
    {
        // The button and the back key may both call this; the second call finds the object
        // destroyed.
        if (GameObject.IsDestroyed) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
