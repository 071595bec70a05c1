using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Presentation;

public sealed class PlayerAvatarTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private readonly RenderTexture _texture = new(64, 32);

    public PlayerAvatarTests() => Log.Message += Collect;

    public void Dispose()
    {
        Log.Message -= Collect;
        _host.Dispose();
    }

    private void Collect(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) _log.Add(message);
    }

    private string AvatarFile => Path.Combine(Application.PersistentDataPath, "avatar.png");

    // An avatar view as the editing scene has it: the picture object, its placeholder beside it.
    private (PlayerAvatar Avatar, GameObject Placeholder) View()
    {
        var holder = new GameObject("AvatarView");
        var placeholder = new GameObject("NoPlayer", holder.Transform);
        var picture = new GameObject("Avatar", holder.Transform);
        picture.SetActive(false);
        var avatar = picture.AddComponent<PlayerAvatar>();
        avatar.AvatarRenderTexture = _texture;
        avatar.NoPlayerImage = placeholder;
        picture.SetActive(true);
        return (avatar, placeholder);
    }

    private (SnapshotPhotographer Photographer, Camera Camera) Snapshot(PlayerAvatar avatar, Color background)
    {
        var cameraObject = new GameObject("SnapshotCamera");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = _texture;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        cameraObject.AddComponent<SnapshotCameraController>().AvatarImageController = avatar;
        var photographer = new GameObject("Photographer").AddComponent<SnapshotPhotographer>();
        photographer.SnapshotCamera = camera;
        return (photographer, camera);
    }

    [Fact]
    public void ASnapshotSavedAfterTheCamerasRenderShowsInANewViewAndAfterDeleteThePlaceholderShows()
    {
        var (first, firstPlaceholder) = View();
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(firstPlaceholder.ActiveSelf);

        var (photographer, camera) = Snapshot(first, new Color(0.2f, 0.6f, 0.4f));
        photographer.TakeSnapshot();
        Assert.True(camera.GameObject.ActiveSelf);
        // The frame's draw of the camera (headless hosts draw nothing of their own).
        RenderBackend.Current.Render(camera);
        _host.Step();
        Assert.False(camera.GameObject.ActiveSelf);
        Assert.True(File.Exists(AvatarFile));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(firstPlaceholder.ActiveSelf);

        // The render texture is cleared; a new view puts the saved picture back into it.
        _texture.Clear(Color.Black);
        var (second, secondPlaceholder) = View();
        Assert.True(second.GameObject.ActiveSelf);
        Assert.False(secondPlaceholder.ActiveSelf);
        var shown = RenderBackend.Current.ReadPixels(_texture, 10, 10, 1, 1)[0];
        Assert.Equal(new Color32(51, 153, 102, 255), shown);

        second.Delete();
        Assert.False(File.Exists(AvatarFile));
        Assert.True(secondPlaceholder.ActiveSelf);
        var (third, thirdPlaceholder) = View();
        Assert.False(third.GameObject.ActiveSelf);
        Assert.True(thirdPlaceholder.ActiveSelf);
        Assert.Empty(_log);
    }

    [Fact]
    public void SavingOutsideTheRenderOfItsTextureWritesNothing()
    {
        var (avatar, _) = View();
        avatar.Save(null);
        Assert.Equal(["Render texture is not currently active."], _log);
        Assert.False(File.Exists(AvatarFile));

        new GameObject("Photographer").AddComponent<SnapshotPhotographer>().TakeSnapshot();
        Assert.False(File.Exists(AvatarFile));
    }

    [Theory]
    [InlineData("../avatar.png")]
    [InlineData("")]
    public void TheFileHelpersStayInTheDataFolder(string name)
    {
        Assert.False(PlayerAvatar.SaveFileData(name, [1, 2, 3]));
        Assert.Null(PlayerAvatar.LoadFileData(name));
        Assert.False(PlayerAvatar.DeleteFileData(name));
        Assert.True(PlayerAvatar.DeleteFileData("missing.png"));
    }
}
