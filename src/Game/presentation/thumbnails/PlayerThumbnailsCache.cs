/*
 * Answers portrait requests from a reference-counted sprite store, then from a PNG file, and only
 * then by drawing the player. GetThumbnail queues what is not cached, Update runs the queue, and
 * GetThumbnailImmediate does the work and returns a handle whose Dispose gives the hold back.
 * Awake must have run first, since it makes the model, the camera setup and the material copies
 * that Render uses. Render changes that one model and a static render texture, so a portrait is
 * drawn and copied out completely before the next starts. The component at the end turns the
 * model's head back towards the camera.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Portraits of players for the squad screens: one complete player model kept hidden under the cache is dressed in
/// the player's head, hair, skin and kit and drawn by the cache's camera into a render texture that every cache
/// shares, copied out into a sprite and kept, reference-counted, per player, kit and size. Renders queue and run a few
/// a frame; portraits can be written to PNG files and are read back from them in place of a render.
/// </summary>
public sealed class PlayerThumbnailsCache : Component
{
    /// <summary>A held portrait; disposing it releases the hold.</summary>
    public interface PlayerThumbnail : IDisposable
    {
        /// <summary>
        /// The player's id alone: handles for two kits or sizes of one player return the same
        /// number.
        /// </summary>
        int CacheID { get; }
        Texture2D? Texture { get; }
        Sprite? Sprite { get; }
        /// <summary>
        /// Set before Dispose to free the picture with its last hold even while the cache is within
        /// its size limit.
        /// </summary>
        bool TryFreeOnDispose { get; set; }
        void Store();
    }

    public const string kForwardCacheName = "ForwardThumbnailCache";
    public const string kBackCacheName = "BackThumbnailCache";
    public const int kDefaultRenderLayer = 30;

    public GameObject? CompletePlayerPrefab;
    public string? CompletePlayerPrefabPath;
    /// <summary>Base skins by face group; the cache draws with its own copies.</summary>
    public Material?[] SkinMaterials = [];
    public Material? KitMaterial;
    /// <summary>
    /// ColourisedShader also serves plain kits when NonColourisedShader is not set.
    /// </summary>
    public Shader? ColourisedShader, NonColourisedShader;
    public Texture?[] OverlaySkinTextures = [];
    /// <summary>Kit parts always drawn, without level suffix; the player's accessories are added to them.</summary>
    public string[] KitObjectNames = [];
    public Camera? ThumbnailCamera;
    public string CameraLookAtName = PlayerThumbnailsCacheIK.kHeadPath;
    public Vector3 CameraLookAtOffset = new(0f, -0.06f, 0f);
    /// <summary>Where a camera the cache makes itself stands from the look-at point: in front of the face (the model faces +z).</summary>
    public Vector3 CameraOffset = new(0f, 0f, 1f);
    public GameObject[] AdditionalObjects = [];
    public int RenderLayer = kDefaultRenderLayer;
    /// <summary>
    /// The largest portrait this cache accepts. The shared texture itself can be larger once
    /// another cache has grown it.
    /// </summary>
    public int RenderTextureWidth = 512, RenderTextureHeight = 512, RenderTextureAntialiasing = 1;
    /// <summary>
    /// Degrees to either side; zero or less keeps the model facing straight ahead.
    /// </summary>
    public float MaxPlayerRotateAdjust = 10f;
    public float MaxPlayerHeadIKWeight = 0.5f;
    /// <summary>
    /// Counts queued actions of all kinds, stores as well as renders; values below 1 act as 1.
    /// </summary>
    public int QueuedThumbnailsPerFrame = 1;
    /// <summary>
    /// Read in two places: a new portrait first clears out unheld ones at this count, and a last
    /// release frees its picture above it.
    /// </summary>
    public int CacheSizeBeforeFreeUnused = 16;
    public bool CanStore = true;
    public bool PersistentStorage;
    public string StoragePath = "";

    /// <summary>
    /// Keyed by game object name; a later cache of the same name takes over the entry.
    /// </summary>
    private static readonly Dictionary<string, PlayerThumbnailsCache> s_thumbnailCaches = new(StringComparer.Ordinal);
    private static RenderTexture? s_renderTexture;

    /// <summary>
    /// The kit part is the text from KitKey, so equal kits match by content and not by object.
    /// </summary>
    private readonly record struct Key(int Id, string Kit, int Width, int Height);

    /// <summary>
    /// The texture was made for this one sprite, so both go together; it is destroyed first because
    /// it is reached through the sprite.
    /// </summary>
    private readonly HeldSprites<Key> _spriteCache = new(sprite =>
    {
        EngineObject.DestroyImmediate(sprite.Texture);
        EngineObject.DestroyImmediate(sprite);
    });
    /// <summary>
    /// Runs in order of arrival, so a store queued after a request finds the portrait that request
    /// made.
    /// </summary>
    private readonly Queue<Action> _actionQueue = new();
    private GameObject? _completePlayer;
    private readonly List<Renderer> _allRenderers = [];
    private Material?[] _skinMaterials = [];
    private Material? _kitMaterial;
    private Vector3 _originalCameraPosition;
    /// <summary>
    /// The name at Awake, kept so that OnDestroy finds the right entry even if the object was
    /// renamed since.
    /// </summary>
    private string? _registeredName;
    private bool _ownsCamera;
    // The portraits' own stream: a turn of a head never moves a match's random draws.
    private Xorshift128 _turns = new(7);

    /// <summary>The object the camera aims at, below the model.</summary>
    public Transform? CameraLookAt { get; private set; }
    public PlayerThumbnailsCacheIK? IK { get; private set; }
    public int CachedCount => _spriteCache.Count;
    public int QueuedCount => _actionQueue.Count;
    /// <summary>Portraits drawn (not read from a file) by this cache.</summary>
    public int RenderCount { get; private set; }
    /// <summary>
    /// A destroyed texture counts as none, which makes SharedTexture create a new one.
    /// </summary>
    public static RenderTexture? SharedRenderTexture => s_renderTexture is { IsDestroyed: false } ? s_renderTexture : null;

    public static PlayerThumbnailsCache? GetCache(string? cacheName) =>
        cacheName != null && s_thumbnailCaches.TryGetValue(cacheName, out var cache) && cache.IsAlive() ? cache : null;

    /// <summary>Development runs log once that a portrait was dropped without being released.</summary>
    internal static bool DevelopmentChecks => Environment.GetEnvironmentVariable("GAINLINE_DEV") == "1";

    protected override void Awake()
    {
        var template = CompletePlayerPrefab;
        // An assigned prefab wins; the resource path is only a fallback.
        if (!template.IsAlive() && !string.IsNullOrEmpty(CompletePlayerPrefabPath)) template = Resources.Load<GameObject>(CompletePlayerPrefabPath!);
        if (!ThumbnailCamera.IsAlive())
        {
            var holder = new GameObject("ThumbnailCamera", Transform);
            ThumbnailCamera = holder.AddComponent<Camera>();
            ThumbnailCamera.FieldOfView = 30f;
            ThumbnailCamera.NearClipPlane = 0.05f;
            ThumbnailCamera.FarClipPlane = 20f;
            _ownsCamera = true;
        }
        var camera = ThumbnailCamera!;
        camera.ClearFlags = CameraClearFlags.Depth;
        // The camera draws only when Render calls it, so it is kept disabled and its object
        // inactive in between.
        camera.Enabled = false;
        camera.GameObject.SetActive(false);
        if (template.IsAlive())
        {
            _completePlayer = EngineObject.Instantiate(template!, Transform);
            _completePlayer.Name = template!.Name;
            _completePlayer.SetActive(false);
            // A component already on the prefab is kept with its own HeadPath; otherwise one is
            // added with the default.
            IK = _completePlayer.GetComponent<PlayerThumbnailsCacheIK>() ?? _completePlayer.AddComponent<PlayerThumbnailsCacheIK>();
            IK.Cache = this;
            CameraLookAt = string.IsNullOrEmpty(CameraLookAtName) ? null : _completePlayer.Transform.Find(CameraLookAtName);
            // Inactive parts are collected too, since SwitchAllOff and later renders switch parts
            // off and on.
            foreach (var renderer in _completePlayer.GetComponentsInChildren<Renderer>(includeInactive: true)) _allRenderers.Add(renderer);
            SwitchAllOff();
        }
        else
        {
            Log.Error($"{GameObject.Name}: no complete player model; portraits are not drawn.");
        }
        // Comes after the model is built, because LookAtPoint depends on the CameraLookAt found in
        // it. An assigned camera keeps its own position.
        if (_ownsCamera) camera.Transform.Position = LookAtPoint + CameraOffset;
        // Render puts the camera back here before each portrait.
        _originalCameraPosition = camera.Transform.Position;
        Aim(camera);
        // Empty entries stay as null so that the index still matches the face group. The copies
        // let Render change overlays without touching the assigned materials, and OnDestroy
        // destroys them.
        _skinMaterials = SkinMaterials.Select(m => m != null ? new Material(m) : null).ToArray();
        _kitMaterial = KitMaterial != null ? new Material(KitMaterial) : null;
        _registeredName = GameObject.Name;
        s_thumbnailCaches[_registeredName] = this;
    }

    /// <summary>
    /// Without a look-at object the point is 1.7 above the cache's own position, before the offset
    /// is added.
    /// </summary>
    private Vector3 LookAtPoint => (CameraLookAt != null ? CameraLookAt.Position : Transform.Position + new Vector3(0f, 1.7f, 0f)) + CameraLookAtOffset;

    private void Aim(Camera camera)
    {
        var forward = LookAtPoint - camera.Transform.Position;
        // A camera standing on the look-at point has no direction to normalise, so it keeps its
        // rotation.
        if (forward.LengthSquared() > 1e-8f) camera.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(forward));
    }

    private void SwitchAllOff()
    {
        // Only objects with a renderer and the model's root are switched off; plain parent objects
        // stay as SwitchOn left them.
        foreach (var renderer in _allRenderers)
            if (renderer.IsAlive()) renderer.GameObject.SetActive(false);
        if (_completePlayer.IsAlive()) _completePlayer!.SetActive(false);
    }

    protected override void Update()
    {
        // The limit is read again on each pass, so an action that changes it takes effect within
        // the same frame. With a limit of 2 and five actions waiting, they finish in three frames.
        for (int done = 0; done < Math.Max(1, QueuedThumbnailsPerFrame) && _actionQueue.Count > 0; done++) _actionQueue.Dequeue()();
        HeldSpriteHandle.LogCollected(nameof(PlayerThumbnailsCache));
    }

    protected override void OnDestroy()
    {
        // Held portraits go too; a handle disposed after this sees that the cache is gone and
        // skips its release.
        FreeAllThumbnails();
        if (_completePlayer.IsAlive()) EngineObject.Destroy(_completePlayer);
        foreach (var material in _skinMaterials)
            if (material != null) EngineObject.Destroy(material);
        if (_kitMaterial != null) EngineObject.Destroy(_kitMaterial);
        // Removes the entry only if it is still this cache, as one of the same name may have
        // replaced it.
        if (_registeredName != null && s_thumbnailCaches.TryGetValue(_registeredName, out var registered) && ReferenceEquals(registered, this))
            s_thumbnailCaches.Remove(_registeredName);
        // The texture goes with whichever cache is destroyed, even if others remain; their next
        // render creates it again. It is detached from this camera before being destroyed.
        if (SharedRenderTexture is { } texture)
        {
            if (ThumbnailCamera.IsAlive() && ReferenceEquals(ThumbnailCamera!.TargetTexture, texture)) ThumbnailCamera.TargetTexture = null;
            texture.Release();
            EngineObject.DestroyImmediate(texture);
            s_renderTexture = null;
        }
    }

    // ---- requests ----

    private static string KitKey(KitData? kit) => kit == null ? "nokit"
        : ThumbnailStorage.SafeName($"{kit.KitTextureName}-{(kit.TextureIsColourised ? kit.BaseColour.ToColor32().GetHashCode().ToString("x8") + kit.SecondColour.ToColor32().GetHashCode().ToString("x8") : "plain")}");

    /// <summary>
    /// No kit becomes "nokit". Colours enter the key only for colourised kits, so a plain kit
    /// shares one portrait whatever its colours. The text passes through SafeName because FileOf
    /// also uses it as a folder name.
    /// </summary>
    private static Key KeyOf(PlayerData player, KitData? kit, int width, int height) => new(GetCacheID(player), KitKey(kit), width, height);

    public static int GetCacheID(PlayerData player) => player.PlayerId;

    /// <summary>Calls back at once with a cached portrait, else queues its load or render and calls back then (null when none could be made).</summary>
    public void GetThumbnail(PlayerData player, KitData? kit, int width, int height, Action<PlayerThumbnail?> returnAction,
        TextureFormat textureFormat = TextureFormat.ARGB32, bool mipmaps = true)
    {
        var key = KeyOf(player, kit, width, height);
        if (_spriteCache.Contains(key))
        {
            // The callback runs before GetThumbnail returns, so the caller must be ready for it by
            // then.
            returnAction(NewHandle(key));
            return;
        }
        // The cache is checked again when the action runs, so two queued requests for one portrait
        // draw it once and get a handle each.
        _actionQueue.Enqueue(() => returnAction(GetThumbnailImmediate(player, kit, width, height, textureFormat, mipmaps)));
    }

    public PlayerThumbnail? GetThumbnailImmediate(PlayerData player, KitData? kit, int width, int height,
        TextureFormat textureFormat = TextureFormat.ARGB32, bool mipmaps = true)
    {
        var key = KeyOf(player, kit, width, height);
        if (_spriteCache.Contains(key)) return NewHandle(key);
        // The portrait is drawn into part of the render texture without scaling, so it cannot
        // exceed it: with 512 x 512, a width of 512 passes and 513 is refused.
        if (width <= 0 || height <= 0 || width > RenderTextureWidth || height > RenderTextureHeight)
        {
            Log.Error($"{GameObject.Name}: a {width}x{height} portrait does not fit the {RenderTextureWidth}x{RenderTextureHeight} render.");
            return null;
        }
        // Clears every unheld portrait, not just the oldest. With 16 cached and 10 of them held,
        // six go and the new one makes 11; if all are held, the cache grows past its limit.
        if (_spriteCache.Count >= CacheSizeBeforeFreeUnused) FreeUnusedThumbnails();
        Texture2D? texture = null;
        string? file = CanStore ? FileOf(key) : null;
        // Kept readable when storing is allowed, because Store needs the pixels. A null result
        // falls through to a render.
        if (file != null) texture = ThumbnailStorage.Read(file, width, height, textureFormat, mipmaps, readable: CanStore);
        texture ??= Render(player, kit, width, height, textureFormat, mipmaps);
        if (texture == null) return null;
        texture.Name = $"{key.Id}-thumbnail";
        var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f);
        sprite.Name = texture.Name;
        // Added with no holders; the handle made on the next line is the first hold.
        _spriteCache.Add(key, sprite);
        return NewHandle(key);
    }

    /// <summary>A new hold on any cached portrait of the player, or null.</summary>
    public PlayerThumbnail? GetCachedThumbnail(PlayerData player)
    {
        int id = GetCacheID(player);
        // Takes the first match whatever its kit or size, so the picture may differ from the one
        // last requested.
        foreach (var key in _spriteCache.Keys)
            if (key.Id == id) return NewHandle(key);
        return null;
    }

    /// <summary>
    /// Each handle takes one hold of its own, so each must be disposed for the picture to become
    /// free.
    /// </summary>
    private PlayerThumbnailInternal NewHandle(Key key) => new(this, key, _spriteCache.Hold(key));

    // ---- freeing ----

    /// <summary>Frees every portrait of the player that no handle holds.</summary>
    public void FreeUnusedThumbnail(PlayerData player)
    {
        int id = GetCacheID(player);
        // The keys are copied first because FreeUnused removes entries from the dictionary being
        // read.
        foreach (var key in _spriteCache.Keys.Where(k => k.Id == id).ToArray()) _spriteCache.FreeUnused(key);
    }

    public void FreeUnusedThumbnails() => _spriteCache.FreeUnused();

    /// <summary>
    /// Ignores holds, so sprites still on show are destroyed as well; call it only when no screen
    /// uses them.
    /// </summary>
    public void FreeAllThumbnails() => _spriteCache.FreeAll();

    // ---- files ----

    /// <summary>One folder per kit and size, so a stored portrait answers only for its own kit and size.</summary>
    private string? FileOf(Key key)
    {
        // No folder means no file, and callers then neither read nor write.
        var folder = ThumbnailStorage.Folder(PersistentStorage, StoragePath, GameObject.Name);
        return folder == null ? null : Path.Combine(folder, $"{key.Kit}-{key.Width}x{key.Height}", string.Format(ThumbnailStorage.kFileFormat, key.Id));
    }

    /// <summary>
    /// The player's portraits are looked up when the action runs, so those still waiting ahead in
    /// the queue are included.
    /// </summary>
    public void StoreThumbnail(PlayerData player) => _actionQueue.Enqueue(() => StoreThumbnailImmediate(player));

    public void StoreThumbnailImmediate(PlayerData player)
    {
        int id = GetCacheID(player);
        foreach (var key in _spriteCache.Keys.Where(k => k.Id == id).ToArray()) Store(key);
    }

    public void StoreThumbnails()
    {
        // The list is fixed now and each portrait is its own action, which spreads the writing
        // over frames. One freed before its turn is skipped by Store.
        foreach (var key in _spriteCache.Keys.ToArray()) _actionQueue.Enqueue(() => Store(key));
    }

    public void StoreThumbnailsImmediate()
    {
        foreach (var key in _spriteCache.Keys.ToArray()) Store(key);
    }

    private void Store(Key key)
    {
        // Storage switched off, a portrait no longer cached and a missing folder all end here
        // without a log entry.
        if (!CanStore || !_spriteCache.TryGet(key, out var sprite) || FileOf(key) is not { } file) return;
        // Portraits made while CanStore was false have no readable pixels, even if it is switched
        // on later.
        if (!sprite.Texture.IsReadable)
        {
            Log.Error($"{GameObject.Name}: portrait {key.Id} is not readable and cannot be stored.");
            return;
        }
        ThumbnailStorage.Write(file, sprite.Texture);
    }

    /// <summary>
    /// Takes its turn in the queue, so the requests ahead of it still run at the old pace.
    /// </summary>
    public void SetThumbnailsPerFrameDelayed(int thumbnailsPerFrame) => _actionQueue.Enqueue(() => QueuedThumbnailsPerFrame = thumbnailsPerFrame);

    // ---- rendering ----

    private static RenderTexture SharedTexture(int width, int height, int antialiasing)
    {
        // The texture only grows, each side on its own: 512 x 512 asked for 256 x 1024 becomes 512
        // x 1024. Antialiasing is taken from the cache that creates it.
        var texture = SharedRenderTexture;
        if (texture == null)
        {
            texture = new RenderTexture(width, height, 16) { AntiAliasing = antialiasing, Name = "PlayerThumbnails" };
            texture.Create();
            s_renderTexture = texture;
        }
        else if (texture.Width < width || texture.Height < height)
        {
            texture.Resize(Math.Max(texture.Width, width), Math.Max(texture.Height, height));
        }
        return texture;
    }

    private Texture2D? Render(PlayerData player, KitData? kit, int width, int height, TextureFormat format, bool mipmaps)
    {
        var camera = ThumbnailCamera;
        if (!camera.IsAlive() || !_completePlayer.IsAlive()) return null;
        var appearance = player.Appearance ?? new PlayerAppearance();
        // The face group wraps round the list: group 7 with three skins uses index 1. Without
        // skins the parts keep the materials they have.
        var skin = _skinMaterials.Length > 0 ? _skinMaterials[Math.Abs((int)appearance.FaceType) % _skinMaterials.Length] : null;
        Texture? kitTexture = DressKit(kit);
        // The skin copy is reused by later players, so the overlay is set again for each render.
        if (skin != null && OverlaySkinTextures.Length > 0)
            skin.SetTexture(KitData.kOverlayTexture, OverlaySkinTextures[Math.Abs(appearance.SkinToneOverlay) % OverlaySkinTextures.Length]);

        var target = SharedTexture(RenderTextureWidth, RenderTextureHeight, RenderTextureAntialiasing);
        // The stream has a fixed seed, so the same sequence of renders gives the same turns.
        float turn = MaxPlayerRotateAdjust > 0f ? _turns.Range(-MaxPlayerRotateAdjust, MaxPlayerRotateAdjust) : 0f;
        // The model turns before the camera aims, because the look-at object hangs below it and
        // moves with it.
        _completePlayer!.Transform.LocalRotation = Quat.AngleAxis(turn, Vector3.UnitY);
        camera!.Transform.Position = _originalCameraPosition;
        Aim(camera);

        var previous = RenderTexture.Active;
        // The camera clears depth only, so the last portrait's colours must be wiped here; zero
        // alpha gives a transparent background.
        target.Clear(new Color(0f, 0f, 0f, 0f));
        // A share of the real texture size, which may exceed this cache's own setting. A 256 x 128
        // portrait in 512 x 512 gets 0.5 x 0.25, the same corner ReadPixels copies below.
        camera.Rect = new Rect(0f, 0f, (float)width / target.Width, (float)height / target.Height);
        camera.GameObject.Layer = RenderLayer;
        // Only objects on the render layer are drawn, which keeps the rest of the scene out of the
        // portrait.
        camera.CullingMask = 1 << RenderLayer;
        camera.TargetTexture = target;
        camera.GameObject.SetActive(true);

        _completePlayer.SetActive(true);
        foreach (var path in PlayerGenerator.GetSkinObjectNames(player)) SwitchOn(path, skin);
        // A path in both lists is handled once. Skin and kit parts are switched on separately
        // because they take different materials.
        foreach (var path in KitObjectNames.Concat(PlayerGenerator.GetKitObjectNames(player)).Distinct()) SwitchOn(path, _kitMaterial);
        SetLayer(_completePlayer, RenderLayer);
        foreach (var extra in AdditionalObjects)
        {
            // Destroyed extras are skipped. SwitchAllOff does not cover the others, so they stay
            // active on the render layer.
            if (!extra.IsAlive()) continue;
            SetLayer(extra, RenderLayer);
            extra.SetActive(true);
        }
        if (IK.IsAlive()) IK!.LookAtCamera(turn);

        // The scene's own light and ambient light the portrait: the desktop renderer has no light of the portrait's own
        // layer, and with no ambient a face turned from the sun would be drawn black.
        camera.Enabled = true;
        // Draws at once, so the model can be switched off and the pixels read straight after.
        camera.Render();
        camera.Enabled = false;
        // Lets go of the kit texture once it has been drawn; DressKit sets it again for the next
        // kit.
        if (_kitMaterial != null && kitTexture != null) _kitMaterial.MainTexture = null;

        camera.GameObject.SetActive(false);
        SwitchAllOff();
        RenderCount++;

        var texture = new Texture2D(width, height, format, mipmaps);
        // ReadPixels copies from the active render texture, so the target is made active and the
        // previous one put back afterwards.
        RenderTexture.Active = target;
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        // The readable copy is kept only if the portrait may be stored later.
        texture.Apply(true, makeNoLongerReadable: !CanStore);
        RenderTexture.Active = previous;
        // The pixels are already in the portrait's own texture, and the next render clears the
        // target anyway.
        target.DiscardContents();
        return texture;
    }

    /// <summary>
    /// Returns the loaded texture so that Render can detach it after drawing; null when there is no
    /// kit, no kit material or no texture path.
    /// </summary>
    private Texture? DressKit(KitData? kit)
    {
        if (_kitMaterial == null || kit == null) return null;
        Texture? texture = null;
        if (kit.GetFullKitTexturePath() is { } path) texture = ResourceCache<Texture>.Load(path);
        _kitMaterial.MainTexture = texture;
        // Swap colours are set for colourised kits, and for plain ones when no shader for them was
        // given.
        if (kit.TextureIsColourised || NonColourisedShader == null)
        {
            if (ColourisedShader != null) _kitMaterial.Shader = ColourisedShader;
            _kitMaterial.SetColor(TeamData.kColourSwapBase, kit.BaseColour);
            _kitMaterial.SetColor(TeamData.kColourSwapSecond, kit.SecondColour);
        }
        else
        {
            _kitMaterial.Shader = NonColourisedShader;
        }
        return texture;
    }

    private void SwitchOn(string path, Material? material)
    {
        // Looks for the part at detail level 0; a part the model lacks is skipped without a log
        // entry.
        var part = _completePlayer!.Transform.Find(CharacterBuilding.CreateLODName(path, 0));
        if (part == null) return;
        // A part under an inactive parent would not be drawn, so each parent below the model's
        // root is switched on as well.
        for (var t = part.Parent; t != null && t != _completePlayer.Transform; t = t.Parent) t.GameObject.SetActive(true);
        part.GameObject.SetActive(true);
        var renderer = part.GameObject.GetComponent<Renderer>();
        if (renderer != null && material != null) renderer.SharedMaterial = material;
    }

    private static void SetLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true)) t.GameObject.Layer = layer;
    }

    /// <summary>
    /// NewHandle has already counted the hold when this is built; the base class makes sure
    /// OnRelease runs at most once.
    /// </summary>
    private sealed class PlayerThumbnailInternal(PlayerThumbnailsCache cache, Key key, Sprite sprite) : HeldSpriteHandle, PlayerThumbnail
    {
        public Key Key { get; } = key;
        public int CacheID => Key.Id;
        public Sprite? Sprite { get; } = sprite;
        public Texture2D? Texture => Sprite?.Texture;
        public bool TryFreeOnDispose { get; set; }
        public PlayerThumbnailsCache Cache { get; } = cache;

        public void Store()
        {
            // Only queued: if the portrait is freed before the action runs, nothing is written.
            if (!Released && Cache.IsAlive()) Cache._actionQueue.Enqueue(() => Cache.Store(Key));
        }

        protected override void OnRelease()
        {
            // A destroyed cache has already freed its pictures, so nothing is left to release.
            if (Cache.IsAlive()) Cache._spriteCache.Release(Key, Cache.CacheSizeBeforeFreeUnused, TryFreeOnDispose);
        }

        /// <summary>
        /// Handles of one player share a hash but are equal only to themselves, so two holds on one
        /// picture stay distinct in a set.
        /// </summary>
        public override int GetHashCode() => CacheID;
        public override bool Equals(object? obj) => ReferenceEquals(this, obj);
        public override string ToString() => Texture?.Name ?? "";
    }
}

/// <summary>Turns the portrait model's head towards the camera before each render.</summary>
public sealed class PlayerThumbnailsCacheIK : Component
{
    /// <summary>
    /// Set by the cache in Awake; without it the head is left as it is.
    /// </summary>
    public PlayerThumbnailsCache? Cache;
    public const string kHeadPath = "Pelvis/Spine/Chest/Neck/Head";
    /// <summary>
    /// Relative to this component's object, the model's root; if no such object exists, the head is
    /// not turned.
    /// </summary>
    public string HeadPath = kHeadPath;

    /// <summary>The model was turned by <paramref name="modelTurn"/> degrees: the head turns part of the way back to the camera.</summary>
    public void LookAtCamera(float modelTurn)
    {
        if (!Cache.IsAlive()) return;
        var head = Transform.Find(HeadPath);
        if (head == null) return;
        // With a model turn of 10 degrees and a weight of 0.5 the head turns by -5, so it ends 5
        // degrees off. A weight of 1 cancels the turn fully. The rotation is set and not added, so
        // renders do not build up.
        head.LocalRotation = Quat.AngleAxis(-modelTurn * Math.Clamp(Cache!.MaxPlayerHeadIKWeight, 0f, 1f), Vector3.UnitY);
    }
}
