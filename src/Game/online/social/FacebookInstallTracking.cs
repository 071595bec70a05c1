/*
 * Sends both the start-up call and the resume calls through ReportActivation, which activates at
 * once when the SDK is ready and otherwise initialises it and activates from the callback. One
 * instance holds the static slot across scene loads, and only that one subscribes to pause changes
 * and unsubscribes in OnDestroy.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Reports the application's activation to the social SDK: once when it starts and at every resume.</summary>
public sealed class FacebookInstallTracking : Component
{
    public ISocialSdk? Sdk;

    private static FacebookInstallTracking? s_instance;
    private Action<bool>? _onPause;

    protected override void Awake()
    {
        if (!SingletonSlot.Claim(ref s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        Sdk ??= SocialSdk.Current;
        _onPause = paused =>
        {
            if (!paused) ReportActivation();
        };
        Application.PauseChanged += _onPause;
        ReportActivation();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        if (_onPause != null) Application.PauseChanged -= _onPause;
        s_instance = null;
    }

    private void ReportActivation()
    {
        if (Sdk is not { } sdk) return;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            sdk.SetShareDialogModeNative();
            return;
        }
        sdk.Init(() =>
        {
            // The callback alone is not taken as success, so the state is tested again before
            // activation.
            if (!sdk.IsInitialized) return;
            sdk.ActivateApp();
            sdk.SetShareDialogModeNative();
        }, _ => { });
    }
}
