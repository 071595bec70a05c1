/*
 * Works as a small state machine over one stored record, driven by Update. Each frame it starts a
 * region lookup when one is due, settles the status or opens the popup in ProcessGDPRStatus, and
 * announces a changed status once in CommunicateChangeOfStatus. The answer comes in through
 * HidePromptForConsent, which stores it, tells the listeners and may start an advert that was
 * waiting for it. The game must call SetGDPRPromptAllowed before Update opens the popup by itself,
 * while the two ShowPrompt methods open it regardless. A retrieved cloud save replaces the record
 * in memory, and the next Update acts on it.
 */
using System.Collections;
using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Analytics;
using Nimbara.Cloud;

namespace DerirIvav;

/// <summary>
/// Decides whether the user must be asked before adverts are personalised: a region lookup on our cloud service, the
/// popup once the game allows it, the stored answer ("GDPRSave") and its announcement to listeners. Offline the
/// region stays unknown and adverts stay non-personalised.
/// </summary>
public sealed class GDPRConsentController : Component
{
    /// <summary>
    /// There is no member for an unsettled status; CurrentConsentStatus gives null for it, and the
    /// event is not raised.
    /// </summary>
    public enum ConsentStatus
    {
        kNotRequired = 0,
        kGiven = 1,
        kNotGiven = 2,
    }

    public enum InEUStatus
    {
        kUnknown = 0,
        kInEU = 1,
        kNotInEU = 2,
    }

    public enum DebugLocation
    {
        ActualLocation = 0,
        InEurope = 1,
        NotInEurope = 2,
    }

    public const string kPersistentFileName = "GDPRSave";
    public const string kPopupLayout = "ui/frontend/gdpr-consent";
    /// <summary>The lookup's key: public (every client carries it) and revocable on the service.</summary>
    public const string kDefaultLookupAccessKey = "7c1e4b2a-93d5-4f08-b6a1-2e5d8c0f4a97";

    public string PopupLayout = kPopupLayout;
    /// <summary>
    /// After a lookup that succeeded the next waits 86400 seconds (a day); after one that failed,
    /// 3600 (an hour), since only success moves the refresh time.
    /// </summary>
    public int SecondsBetweenEuRefresh = 86400;
    public int SecondsBetweenEuAttempts = 3600;
    public bool DebugForceReevaluation;
    public bool DebugForceLocation;
    public DebugLocation DebugForceLocationValue;
    public string LookupAccessKey = kDefaultLookupAccessKey;

    private static GDPRConsentController? s_instance;
    private static Action<ConsentStatus>? s_consentChanged;

    private readonly GameStateRecord<GDPRData> _record = new(kPersistentFileName, GameStateGroup.C, "Failed to deserialize GDPRSave.");
    private GDPRData _persistentData = new();
    private bool _promptActive;
    private GameObject? _popup;
    /// <summary>
    /// Both times count from the start of the run and are not stored, so a new run does not wait
    /// out the last one's interval.
    /// </summary>
    private float _timeLastEURefresh;
    private float _timeLastEUAttempt;
    private bool _euRefreshInProgress;
    private bool _gdprPromptAllowed;
    private GDPRData.GDPRConsentStatus _previousConsentStatus;
    /// <summary>
    /// Set by ShowPromptForConsentThenWatchAd and used up by HidePromptForConsent; the three fields
    /// below count only while this is true.
    /// </summary>
    private bool _postConsentAdWatchRequired;
    private AdProvider? _postConsentAdWatchProvider;
    private AdvertisementPlacement? _postConsentAdWatchPlacement;
    private string? _postConsentAdWatchLocation;
    private Action? _onSaveRetrieved;
    private static bool s_registered;

    public static GDPRConsentController? instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>Raised when the stored answer changes; subscribed from any thread.</summary>
    public static event Action<ConsentStatus> ConsentChangedEvent
    {
        add
        {
            // Delegates are immutable, so adding builds a new list and swaps it in only if no
            // other thread changed the field meanwhile; otherwise the loop starts again from the
            // value it found.
            Action<ConsentStatus>? seen = Volatile.Read(ref s_consentChanged), before;
            do { before = seen; seen = Interlocked.CompareExchange(ref s_consentChanged, before + value, before); } while (!ReferenceEquals(seen, before));
        }
        remove
        {
            Action<ConsentStatus>? seen = Volatile.Read(ref s_consentChanged), before;
            do { before = seen; seen = Interlocked.CompareExchange(ref s_consentChanged, before - value, before); } while (!ReferenceEquals(seen, before));
        }
    }

    public GDPRData Data => _persistentData;

    private static float Now => Time.RealtimeSinceStartup;

    protected override void Awake()
    {
        if (instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        DontDestroyOnLoad(GameObject);
        _promptActive = _euRefreshInProgress = _gdprPromptAllowed = _postConsentAdWatchRequired = false;
        // Backdated by a full interval so that the first Update looks up at once, unless a region
        // is forced: with Now at 5 the refresh time is -86395, and 5 + 86395 reaches 86400.
        _timeLastEURefresh = Now - SecondsBetweenEuRefresh;
        _timeLastEUAttempt = Now - SecondsBetweenEuAttempts;
        if (!Load()) _persistentData = new GDPRData();
        if (DebugForceReevaluation)
        {
            _persistentData.SetDefaultValues();
            Save();
        }
        if (DebugForceLocation && DebugForceLocationValue == DebugLocation.InEurope) _persistentData.SetInEU();
        else if (DebugForceLocation && DebugForceLocationValue == DebugLocation.NotInEurope) _persistentData.SetNotInEU();
        // Starting from unknown makes an answer loaded from the save count as a change, so
        // listeners hear it once in each run.
        _previousConsentStatus = GDPRData.GDPRConsentStatus.kConsentUnknown;
        _onSaveRetrieved = CloudDataUpdated;
        CloudServices.Events.OnSaveRetrieved += _onSaveRetrieved;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake never subscribed and does not own the slot, so it must
        // leave both alone.
        if (!ReferenceEquals(s_instance, this)) return;
        if (_onSaveRetrieved != null) CloudServices.Events.OnSaveRetrieved -= _onSaveRetrieved;
        s_instance = null;
    }

    private bool Load()
    {
        if (_record.Load(out var stored) != GameStateLoadResult.Loaded || stored == null) return false;
        _persistentData = stored;
        return true;
    }

    // The user's own answer may replace an item that could not be read.
    private void Save(bool userAnswer = false) => _record.Save(_persistentData, deliberate: userAnswer);

    /// <summary>
    /// Forcing with ActualLocation chosen changes nothing: the lookup still runs. A forced region
    /// stops the lookup, which would overwrite it.
    /// </summary>
    private bool LocationForced => DebugForceLocation && DebugForceLocationValue != DebugLocation.ActualLocation;

    protected override void Update()
    {
        if (Now - _timeLastEURefresh >= SecondsBetweenEuRefresh && Now - _timeLastEUAttempt >= SecondsBetweenEuAttempts
            && !_euRefreshInProgress && !LocationForced)
        {
            // Both are set before the coroutine starts: the time spaces out retries after a
            // failure, and the flag must not be raised after the finally block has already cleared
            // it, as could happen when there is no web service.
            _timeLastEUAttempt = Now;
            _euRefreshInProgress = true;
            StartCoroutine(GetInEUStatus());
        }
        ProcessGDPRStatus();
        CommunicateChangeOfStatus();
    }

    private IEnumerator GetInEUStatus()
    {
        try
        {
            var web = CloudWeb.Current;
            if (web == null) yield break;
            var request = web.GetAsync("csuserlocation?access_key=" + Uri.EscapeDataString(LookupAccessKey) + "&data=is_eu");
            yield return new WaitUntil(() => request.IsCompleted);
            // Status 0 is taken as no reply. Other statuses go on to Apply, where the body
            // decides.
            if (!request.IsCompletedSuccessfully || request.Result.Status == 0) yield break;
            Apply(request.Result.Body);
        }
        finally
        {
            // Runs on the early exits too; a flag left set would stop lookups for the rest of the
            // run.
            _euRefreshInProgress = false;
        }
    }

    private void Apply(string body)
    {
        CSLocationData? reply;
        try
        {
            reply = JsonSerializer.Deserialize<CSLocationData>(body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error("Failed to deserialize JSON data for GDPR - due to an exception:" + e.Message);
            return;
        }
        if (reply == null)
        {
            Log.Error("Failed to deserialize JSON data for GDPR - a null object was generated.");
            return;
        }
        // An unsuccessful reply keeps the known region and the old refresh time, so the next try
        // comes after the shorter interval.
        if (!reply.Success) return;
        if (reply.is_eu) _persistentData.SetInEU();
        else _persistentData.SetNotInEU();
        Save();
        _timeLastEURefresh = Now;
    }

    private void ProcessGDPRStatus()
    {
        var status = _persistentData.ConsentStatus;
        // A given or refused consent is final here. Not required stays open: a user stored as such
        // who is later found in the EU is asked after all.
        if (status is not (GDPRData.GDPRConsentStatus.kConsentUnknown or GDPRData.GDPRConsentStatus.kConsentNotRequired)) return;
        if (_persistentData.LastInEU == GDPRData.GDPRInEUStatus.kNotInEU && status != GDPRData.GDPRConsentStatus.kConsentNotRequired)
        {
            _persistentData.ConsentStatus = GDPRData.GDPRConsentStatus.kConsentNotRequired;
            Save();
        }
        if (_persistentData.LastInEU == GDPRData.GDPRInEUStatus.kInEU && _gdprPromptAllowed && !_promptActive) ShowPromptForConsent();
    }

    private void CommunicateChangeOfStatus()
    {
        var status = _persistentData.ConsentStatus;
        if (status == GDPRData.GDPRConsentStatus.kConsentUnknown || status == _previousConsentStatus) return;
        Log.Info("TRY CommunicateChangeOfStatus IN GDPR");
        Volatile.Read(ref s_consentChanged)?.Invoke(TranslateConsetStatus(status));
        _previousConsentStatus = status;
    }

    public static ConsentStatus TranslateConsetStatus(GDPRData.GDPRConsentStatus status) => status switch
    {
        GDPRData.GDPRConsentStatus.kConsentNotGiven => ConsentStatus.kNotGiven,
        GDPRData.GDPRConsentStatus.kConsentGiven => ConsentStatus.kGiven,
        _ => ConsentStatus.kNotRequired,
    };

    public static ConsentStatus? TranslateConsetStatusNullable(GDPRData.GDPRConsentStatus status) =>
        status == GDPRData.GDPRConsentStatus.kConsentUnknown ? null : TranslateConsetStatus(status);

    public ConsentStatus? CurrentConsentStatus => TranslateConsetStatusNullable(_persistentData.ConsentStatus);

    public InEUStatus InEU => _persistentData.LastInEU switch
    {
        GDPRData.GDPRInEUStatus.kInEU => InEUStatus.kInEU,
        GDPRData.GDPRInEUStatus.kNotInEU => InEUStatus.kNotInEU,
        _ => InEUStatus.kUnknown,
    };

    /// <summary>
    /// Whether analytics may go out as far as consent goes: given, or not required; an EU user not yet asked and a
    /// refusal send nothing. Without a controller (or a known region) nothing holds it back.
    /// </summary>
    public static bool AnalyticsAllowed
    {
        get
        {
            if (instance is not { } controller) return true;
            var data = controller._persistentData;
            return data.ConsentStatus switch
            {
                GDPRData.GDPRConsentStatus.kConsentGiven => true,
                GDPRData.GDPRConsentStatus.kConsentNotGiven => false,
                // Not asked (or asked before the user was found in the EU): only outside the EU.
                _ => data.LastInEU != GDPRData.GDPRInEUStatus.kInEU,
            };
        }
    }

    /// <summary>
    /// Tells whether an answer is due, not whether the popup may open now; the allowed flag and an
    /// open prompt are not considered.
    /// </summary>
    public bool NeedToPromptForConsent() =>
        _persistentData.ConsentStatus is GDPRData.GDPRConsentStatus.kConsentUnknown or GDPRData.GDPRConsentStatus.kConsentNotRequired
        && _persistentData.LastInEU == GDPRData.GDPRInEUStatus.kInEU;

    public bool IsPromptActive() => _promptActive;

    public void SetGDPRPromptAllowed(bool allowed) => _gdprPromptAllowed = allowed;

    public GameObject? Popup => _popup;

    public void ShowPromptForConsent()
    {
        if (_promptActive) return;
        _postConsentAdWatchRequired = false;
        OpenPopup();
    }

    public bool ShowPromptForConsentThenWatchAd(AdProvider? provider, AdvertisementPlacement? placement, string? location)
    {
        // False means that a prompt is already open; its own advert request, if it has one, is
        // left as it was.
        if (_promptActive) return false;
        _postConsentAdWatchProvider = provider;
        _postConsentAdWatchPlacement = placement;
        _postConsentAdWatchLocation = location;
        _postConsentAdWatchRequired = true;
        OpenPopup();
        return true;
    }

    private void OpenPopup()
    {
        if (!s_registered)
        {
            UITemplate.RegisterComponent(typeof(GDPRConsentPopup));
            s_registered = true;
        }
        var template = UITemplate.Load(PopupLayout);
        if (template == null) Log.Error($"The consent popup {PopupLayout} cannot be read; it is not shown.");
        else
        {
            _popup = template.Instantiate();
            _popup.Name = template.RootName;
            _popup.SetActive(true);
        }
        // Set even when the layout could not be read; otherwise ProcessGDPRStatus would try again
        // and log the error each frame.
        _promptActive = true;
    }

    public void HidePromptForConsent(bool consentGiven)
    {
        if (!_promptActive) return;
        _persistentData.ConsentStatus = consentGiven ? GDPRData.GDPRConsentStatus.kConsentGiven : GDPRData.GDPRConsentStatus.kConsentNotGiven;
        // A refusal stops analytics; a yes lets them go while the statistics setting allows.
        if (Nimbara.PluginInterface.IsSetUp) Tallyhouse.Enabled = consentGiven;
        Save(userAnswer: true);
        if (_popup.IsAlive())
        {
            _popup!.SetActive(false);
            Destroy(_popup);
        }
        _popup = null;
        // Called directly rather than left to the next Update, so listeners know the answer before
        // the advert is started.
        CommunicateChangeOfStatus();
        if (_postConsentAdWatchRequired && _postConsentAdWatchPlacement.IsAlive() && _postConsentAdWatchProvider.IsAlive())
            StartCoroutine(WaitThenShowAd(_postConsentAdWatchProvider!, _postConsentAdWatchPlacement!, _postConsentAdWatchLocation));
        _postConsentAdWatchRequired = false;
        // Cleared last: a listener that asks for the prompt during the announcement is still
        // turned away.
        _promptActive = false;
    }

    private static IEnumerator WaitThenShowAd(AdProvider provider, AdvertisementPlacement placement, string? location)
    {
        yield return new WaitForSeconds(2f);
        // The placement can be destroyed during the two seconds, so it is tested again.
        if (placement.IsAlive()) placement.ShowAdvert(provider, location);
    }

    private void CloudDataUpdated()
    {
        // A save without a readable record puts the defaults back, so an answer held in memory
        // does not carry over into the retrieved save.
        if (!Load()) _persistentData = new GDPRData();
    }
}
