using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The user's player picture: saved as a PNG in the data folder straight after the snapshot camera's render, shown
/// again in the render texture whenever an avatar view is made, with a placeholder while there is none.
/// </summary>
public class PlayerAvatar : Component
{
    public string SaveFileName = "avatar.png";
    public RenderTexture? AvatarRenderTexture;
    public GameObject? NoPlayerImage;

    protected override void Awake()
    {
        if (AvatarRenderTexture != null) Load(AvatarRenderTexture);
    }

    protected override void OnDestroy()
    {
        if (AvatarRenderTexture != null && AvatarRenderTexture.IsCreated) AvatarRenderTexture.Release();
    }

    public void Load(RenderTexture dst)
    {
        var texture = new Texture2D(dst.Width, dst.Height, TextureFormat.RGBA32, mipChain: false);
        var data = LoadFileData(SaveFileName);
        if (data != null && texture.LoadImage(data) && texture.Width == dst.Width && texture.Height == dst.Height)
        {
            if (!dst.IsCreated) dst.Create();
            dst.DiscardContents();
            RenderBackend.Current.Copy(texture, dst);
            ShowPicture(true);
        }
        else
        {
            // A picture of another size than the view's is not this view's avatar: the placeholder shows.
            if (data != null) Log.Warning($"PlayerAvatar: {SaveFileName} could not be shown at {dst.Width}x{dst.Height}.");
            ShowPicture(false);
        }
        EngineObject.Destroy(texture);
    }

    /// <summary>Saves the picture of src (or the avatar's own texture), which must be the active render target.</summary>
    public void Save(RenderTexture? src)
    {
        var source = src ?? AvatarRenderTexture;
        if (source == null || !ReferenceEquals(RenderTexture.Active, source))
        {
            Log.Error("Render texture is not currently active.");
            return;
        }
        var texture = new Texture2D(source.Width, source.Height, TextureFormat.RGBA32, mipChain: false);
        texture.ReadPixels(new Rect(0, 0, source.Width, source.Height), 0, 0);
        var png = texture.EncodeToPNG();
        EngineObject.Destroy(texture);
        if (!SaveFileData(SaveFileName, png)) Log.Error("Failed to save " + SaveFileName);
        ShowPicture(true);
    }

    public void Delete()
    {
        if (NoPlayerImage != null && !NoPlayerImage.ActiveSelf) NoPlayerImage.SetActive(true);
        if (AvatarRenderTexture != null && AvatarRenderTexture.IsCreated)
        {
            AvatarRenderTexture.Release();
            if (!DeleteFileData(SaveFileName)) Log.Error("Failed to delete " + SaveFileName);
        }
    }

    private void ShowPicture(bool picture)
    {
        NoPlayerImage?.SetActive(!picture);
        GameObject.SetActive(picture);
    }

    // The name is the view's own setting; it may not leave the data folder.
    private static string? PathOf(string filename)
    {
        if (string.IsNullOrEmpty(filename) || filename != Path.GetFileName(filename)) return null;
        return Path.Combine(Application.PersistentDataPath, filename);
    }

    public static byte[]? LoadFileData(string filename)
    {
        var path = PathOf(filename);
        if (path == null || !File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to read {filename}: {e.Message}");
            return null;
        }
    }

    public static bool SaveFileData(string filename, byte[] rawData)
    {
        var path = PathOf(filename);
        if (path == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written aside first, so a failed write never leaves half a picture in place of the old one.
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, rawData);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to write {filename}: {e.Message}");
            return false;
        }
    }

    public static bool DeleteFileData(string filename)
    {
        var path = PathOf(filename);
        if (path == null) return false;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to delete {filename}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Starts a snapshot: switches the snapshot camera on, so it renders in this frame.</summary>
public class SnapshotPhotographer : Component
{
    public enum SnapshotSource
    {
        EditPlayer = 0,
    }

    public Camera? SnapshotCamera;

    public void TakeSnapshot() => TakeSnapshot(SnapshotSource.EditPlayer);

    public void TakeSnapshot(SnapshotSource type)
    {
        if (SnapshotCamera != null) SnapshotCamera.GameObject.SetActive(true);
    }
}

/// <summary>On the snapshot camera: saves the avatar straight after the camera has rendered, then switches it off.</summary>
public class SnapshotCameraController : Component
{
    public PlayerAvatar? AvatarImageController;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => Camera.PostRender += OnCameraRendered;

    protected override void OnDisable() => Camera.PostRender -= OnCameraRendered;

    private void OnCameraRendered(Camera camera)
    {
        if (!ReferenceEquals(camera, _camera)) return;
        AvatarImageController?.Save(null);
        // One frame only: the camera goes off once the frame's drawing is done.
        StartCoroutine(SwitchOffAtEndOfFrame());
    }

    private System.Collections.IEnumerator SwitchOffAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        GameObject.SetActive(false);
    }
}
