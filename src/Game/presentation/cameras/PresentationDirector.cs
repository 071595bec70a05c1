/*
 * Builds the table of cameras in Start, then switches between them on request through
 * SetActiveCamera, which turns the old camera's object off and the new one's on and reports the
 * change to the director. Start must run first, as the table is empty until then and GetCamera
 * returns null. Update watches the height option and passes changes to the active camera if its
 * rig supports heights. The behaviour tree reaches this component and the match through two named
 * variables.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Owns one camera per camera type, keeps one of them active, tells the director which it is and keeps the gameplay
/// camera's height in line with the user's option. Its object carries the presentation tree.
/// </summary>
public class PresentationDirector : DirectorResponder
{
    public const string kPresentationDirectorVariableName = "PresentationDirector";
    public const string kMatchVariableName = "Match";

    private static PresentationDirector? s_instance;

    public List<Camera?> Prefabs = [];
    private Camera?[] _cameras = [];
    private Camera? _activeCamera;
    private IMultiHeightCamera? _activeMultiHeightCamera;
    /// <summary>
    /// Changes only when a camera has accepted the height, so an option changed while a
    /// fixed-height camera is active stays pending.
    /// </summary>
    private CameraHeight _lastCameraHeightSet = CameraHeight.Low;
    private BehaviourTree? _behaviourTree;
    private GameplayOptions? _gameplayOptions;
    /// <summary>
    /// Read once in Start, so IsTutorialMatch keeps its answer while IsTutorial follows the option
    /// as it changes.
    /// </summary>
    private bool _tutorialMatch;

    public static PresentationDirector? GetPresentationDirectorInstance() => s_instance.IsAlive() ? s_instance : null;

    public Director? Director => Object;
    public BehaviourTree? BehaviourTree => _behaviourTree;

    protected override void Awake()
    {
        if (!s_instance.IsAlive()) s_instance = this;
    }

    protected override void OnDestroy() => s_instance = null;

    protected override void Start()
    {
        _cameras = new Camera?[Prefabs.Count];
        _behaviourTree = GetComponent<BehaviourTree>();
        _gameplayOptions = Object?.DirectorData?.GameplayOptions;
        _tutorialMatch = _gameplayOptions?.TutorialMode ?? false;
        if (_behaviourTree.IsAlive())
        {
            _behaviourTree!.SetVariableValue(kPresentationDirectorVariableName, this);
            _behaviourTree.SetVariableValue(kMatchVariableName, Object?.Match);
        }
        // The tree shows the attack arrows at kick-offs; a match built without them gets the painted chevrons.
        if (Object.IsAlive() && Object!.Match.IsAlive() && !Object.Match!.AttackArrows.IsAlive())
            Object.Match.AttackArrows = AttackArrows.Build(Object.Match);
        // A missing prefab leaves its slot null instead of closing the gap, which keeps later
        // indices in step with CameraType.
        for (int i = 0; i < Prefabs.Count; i++)
        {
            var template = Prefabs[i];
            if (template.IsAlive()) _cameras[i] = Instantiate(template!.GameObject).GetComponent<Camera>();
        }
        // This comes after the prefab loop, so the tunnel's own camera replaces any copy in slot
        // 3, and before the loop below, so it too gets its director and is switched off.
        var tunnel = Object?.TunnelController ?? GameObject.FindObjectOfType<TunnelController>(true);
        if (tunnel.IsAlive() && tunnel!.TunnelCamera.IsAlive() && _cameras.Length > (int)CameraType.Tunnel)
        {
            // The stadium keeps its tunnel camera switched off; from here on its object's activity says whether it shows.
            tunnel.TunnelCamera!.Enabled = true;
            _cameras[(int)CameraType.Tunnel] = tunnel.TunnelCamera;
        }
        if (_cameras.Length > 0 && _cameras[0].IsAlive()) Camera.Main = _cameras[0];
        // Rigs take the director's match here, before SetActiveCamera enables them, so a rig that
        // snaps in OnEnable already has a ball to pose on.
        foreach (var camera in _cameras)
        {
            if (!camera.IsAlive()) continue;
            var rigs = camera!.GameObject.GetComponents<IDirectorCamera>();
            foreach (var rig in rigs) rig.Director = Object;
            camera.GameObject.SetActive(false);
        }
    }

    protected override void Update() => ApplyCameraHeight(false);

    /// <summary>
    /// A type with no live camera leaves the current one running. With forceReset, the active
    /// camera is switched off and on again, which reruns its rig's OnEnable and so its snap, where
    /// it has one.
    /// </summary>
    public void SetActiveCamera(CameraType cameraToSet, bool forceReset)
    {
        var camera = GetCamera(cameraToSet);
        if (camera == null) return;
        if (ReferenceEquals(camera, _activeCamera) && !forceReset)
        {
            // A director reset forgets its camera; hand it back without disturbing the rig.
            if (Object.IsAlive() && !ReferenceEquals(Object!.GetActiveCamera(), camera)) Object.SetActiveCamera(camera);
            return;
        }
        if (_activeCamera.IsAlive()) _activeCamera!.GameObject.SetActive(false);
        _activeCamera = camera;
        _activeMultiHeightCamera = camera.GameObject.GetComponent<IMultiHeightCamera>();
        camera.GameObject.SetActive(true);
        if (Object.IsAlive()) Object!.SetActiveCamera(camera);
        // Forced because the last height set may have gone to another camera: a rig left at Low
        // would otherwise stay there after the option moved to High elsewhere.
        ApplyCameraHeight(true);
    }

    public Camera? GetActiveCamera() => _activeCamera.IsAlive() ? _activeCamera : null;

    public Camera? GetCamera(CameraType cameraToGet)
    {
        int i = (int)cameraToGet;
        return i >= 0 && i < _cameras.Length && _cameras[i].IsAlive() ? _cameras[i] : null;
    }

    public bool IsTutorial() => Object?.DirectorData?.GameplayOptions.TutorialMode ?? false;
    public bool IsTutorialMatch() => _tutorialMatch;
    public Match.TutorialState GetTutorialState() => Object.IsAlive() && Object!.Match.IsAlive() ? Object.Match!.CurrentTutorialState : default;

    /// <summary>
    /// Returns true only when a height was really passed on; ApplyCameraHeight relies on that to
    /// decide whether to remember it.
    /// </summary>
    public bool SetCameraHeight(IMultiHeightCamera? camera)
    {
        if (camera == null || _gameplayOptions == null) return false;
        camera.SetHeight(_gameplayOptions.CameraHeight);
        return true;
    }

    private void ApplyCameraHeight(bool force)
    {
        if (_gameplayOptions == null) return;
        var wanted = _gameplayOptions.CameraHeight;
        if ((wanted != _lastCameraHeightSet || force) && SetCameraHeight(_activeMultiHeightCamera)) _lastCameraHeightSet = wanted;
    }
}
