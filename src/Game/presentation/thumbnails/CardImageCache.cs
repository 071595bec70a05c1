using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Pictures of player cards, printed by a <see cref="CardPrinter"/> and kept, reference-counted, per card (player and
/// shirt number). Missing cards are printed a few a frame from a queue; pictures can be written to PNG files, never
/// read back.
/// </summary>
public sealed class CardImageCache : Component
{
    /// <summary>A held card picture; disposing it releases the hold.</summary>
    public interface CardImage : IDisposable
    {
        int CacheID { get; }
        Texture2D? Texture { get; }
        Sprite? Sprite { get; }
        bool TryFreeOnDispose { get; set; }
        void Store();
    }

    public int QueuedThumbnailsPerFrame = 1;
    public int CacheSizeBeforeFreeUnused = 24;
    public bool CanStore = true;
    public bool PersistentStorage;
    public string StoragePath = "";

    private static readonly Dictionary<string, CardImageCache> s_cardImageCaches = new(StringComparer.Ordinal);

    // Freed at the end of the frame: a view may still draw a picture this frame.
    private readonly HeldSprites<int> _spriteCache = new(sprite =>
    {
        EngineObject.Destroy(sprite.Texture);
        EngineObject.Destroy(sprite);
    });
    private readonly Queue<Action> _actionQueue = new();
    private string? _registeredName;

    public int CachedCount => _spriteCache.Count;
    public int QueuedCount => _actionQueue.Count;
    public int ReferenceCount(PlayerCard card) => _spriteCache.ReferenceCount(GetCacheID(card));

    public static CardImageCache? GetCache(string? cacheName) =>
        cacheName != null && s_cardImageCaches.TryGetValue(cacheName, out var cache) && cache.IsAlive() ? cache : null;

    public static int GetCacheID(PlayerCard card) => card.ModifiedPlayerId;

    protected override void Awake()
    {
        _registeredName = GameObject.Name;
        s_cardImageCaches[_registeredName] = this;
    }

    protected override void Update()
    {
        for (int done = 0; done < Math.Max(1, QueuedThumbnailsPerFrame) && _actionQueue.Count > 0; done++) _actionQueue.Dequeue()();
        HeldSpriteHandle.LogCollected(nameof(CardImageCache));
    }

    protected override void OnDestroy()
    {
        FreeAllThumbnails();
        if (_registeredName != null && s_cardImageCaches.TryGetValue(_registeredName, out var registered) && ReferenceEquals(registered, this))
            s_cardImageCaches.Remove(_registeredName);
    }

    // ---- requests ----

    /// <summary>Calls back at once with a cached picture, else queues the print and calls back then (null when none could be made).</summary>
    public void GetThumbnail(PlayerCard card, CardPrinter? printer, int width, int height, Action<CardImage?> returnAction,
        TextureFormat textureFormat = TextureFormat.RGBA32, bool mipmaps = false)
    {
        if (_spriteCache.Contains(GetCacheID(card)))
        {
            returnAction(NewHandle(GetCacheID(card)));
            return;
        }
        _actionQueue.Enqueue(() => returnAction(GetThumbnailImmediate(card, printer, width, height, textureFormat, mipmaps)));
    }

    /// <summary>A new hold on the card's picture, printed now when missing; card pictures never have mip maps.</summary>
    public CardImage? GetThumbnailImmediate(PlayerCard card, CardPrinter? printer, int width, int height,
        TextureFormat textureFormat = TextureFormat.RGBA32, bool mipmaps = false)
    {
        int id = GetCacheID(card);
        if (_spriteCache.Contains(id)) return NewHandle(id);
        if (_spriteCache.Count >= CacheSizeBeforeFreeUnused) FreeUnusedThumbnails();
        var sprite = printer.IsAlive() ? printer!.RenderCard(card, width, height, textureFormat, readable: CanStore) : null;
        if (sprite == null) return null;
        _spriteCache.Add(id, sprite);
        return NewHandle(id);
    }

    public CardImage? GetCachedThumbnail(PlayerCard card) => _spriteCache.Contains(GetCacheID(card)) ? NewHandle(GetCacheID(card)) : null;

    private CardImageInternal NewHandle(int id) => new(this, id, _spriteCache.Hold(id));

    // ---- freeing ----

    public void FreeUnusedThumbnail(PlayerCard card) => _spriteCache.FreeUnused(GetCacheID(card));

    public void FreeUnusedThumbnails() => _spriteCache.FreeUnused();

    public void FreeAllThumbnails() => _spriteCache.FreeAll();

    // ---- files ----

    private string? FileOf(int id)
    {
        var folder = ThumbnailStorage.Folder(PersistentStorage, StoragePath, GameObject.Name);
        return folder == null ? null : Path.Combine(folder, string.Format(ThumbnailStorage.kFileFormat, id));
    }

    public void StoreThumbnail(PlayerCard card) => _actionQueue.Enqueue(() => StoreThumbnailImmediate(card));

    public void StoreThumbnailImmediate(PlayerCard card) => Store(GetCacheID(card));

    public void StoreThumbnails()
    {
        foreach (int id in _spriteCache.Keys.ToArray()) _actionQueue.Enqueue(() => Store(id));
    }

    public void StoreThumbnailsImmediate()
    {
        foreach (int id in _spriteCache.Keys.ToArray()) Store(id);
    }

    private void Store(int id)
    {
        if (!CanStore || !_spriteCache.TryGet(id, out var sprite) || FileOf(id) is not { } file) return;
        if (!sprite.Texture.IsReadable)
        {
            Log.Error($"{GameObject.Name}: card picture {id} is not readable and cannot be stored.");
            return;
        }
        ThumbnailStorage.Write(file, sprite.Texture);
    }

    public void SetThumbnailsPerFrameDelayed(int thumbnailsPerFrame) => _actionQueue.Enqueue(() => QueuedThumbnailsPerFrame = thumbnailsPerFrame);

    private sealed class CardImageInternal(CardImageCache cache, int id, Sprite sprite) : HeldSpriteHandle, CardImage
    {
        public int CacheID { get; } = id;
        public Sprite? Sprite { get; } = sprite;
        public Texture2D? Texture => Sprite?.Texture;
        public bool TryFreeOnDispose { get; set; }
        public CardImageCache Cache { get; } = cache;

        public void Store()
        {
            if (!Released && Cache.IsAlive()) Cache._actionQueue.Enqueue(() => Cache.Store(CacheID));
        }

        protected override void OnRelease()
        {
            if (Cache.IsAlive()) Cache._spriteCache.Release(CacheID, Cache.CacheSizeBeforeFreeUnused, TryFreeOnDispose);
        }

        public override int GetHashCode() => CacheID;
        public override bool Equals(object? obj) => ReferenceEquals(this, obj);
        public override string ToString() => Texture?.Name ?? "";
    }
}

/// <summary>
/// Prints one card: a copy of the card widget, filled with the card, is drawn by the printer's camera into a render
/// texture that every printer shares, and read out into a texture and sprite. The copy is removed once read.
/// </summary>
public sealed class CardPrinter : Component
{
    public GameObject? CardContainer;
    public Camera? CardCamera;
    public PlayerCardView? CardPrefab;
    public int RenderTextureWidth = 512, RenderTextureHeight = 512, RenderTextureAntialiasing = 1;

    private static RenderTexture? s_renderTexture;

    public static RenderTexture? SharedRenderTexture => s_renderTexture is { IsDestroyed: false } ? s_renderTexture : null;
    /// <summary>Cards printed by this printer.</summary>
    public int PrintCount { get; private set; }

    private static RenderTexture SharedTexture(int width, int height, int antialiasing)
    {
        var texture = SharedRenderTexture;
        if (texture == null)
        {
            texture = new RenderTexture(width, height, 24) { AntiAliasing = antialiasing, Name = "CardPrinter" };
            texture.Create();
            s_renderTexture = texture;
        }
        else if (texture.Width < width || texture.Height < height)
        {
            texture.Resize(Math.Max(texture.Width, width), Math.Max(texture.Height, height));
        }
        return texture;
    }

    /// <summary>
    /// The card's picture, <paramref name="width"/> x <paramref name="height"/> pixels (at most the render size), or
    /// null. With <paramref name="readable"/> its pixels stay readable, so it can be written to a file.
    /// </summary>
    public Sprite? RenderCard(PlayerCard card, int width, int height, TextureFormat textureFormat, bool readable = false)
    {
        if (!CardCamera.IsAlive() || !CardPrefab.IsAlive() || !CardContainer.IsAlive())
        {
            Log.Error($"{GameObject.Name}: a card printer needs its camera, card template and container.");
            return null;
        }
        if (width <= 0 || height <= 0 || width > RenderTextureWidth || height > RenderTextureHeight)
        {
            Log.Error($"{GameObject.Name}: a {width}x{height} card does not fit the {RenderTextureWidth}x{RenderTextureHeight} render.");
            return null;
        }
        // The container's canvas is drawn by the card camera alone, never over the screen.
        var canvas = CardContainer!.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.WorldCamera == null) canvas.WorldCamera = CardCamera;
        var target = SharedTexture(RenderTextureWidth, RenderTextureHeight, RenderTextureAntialiasing);
        var previous = RenderTexture.Active;
        target.Clear(new Color(0f, 0f, 0f, 0f));
        var camera = CardCamera!;
        // The viewport is a share of the shared texture, which another printer may have grown.
        camera.Rect = new Rect(0f, 0f, (float)width / target.Width, (float)height / target.Height);
        camera.TargetTexture = target;
        camera.GameObject.SetActive(true);

        var view = EngineObject.Instantiate(CardPrefab!.GameObject, CardContainer!.Transform);
        view.GetComponent<PlayerCardView>()!.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
        view.SetActive(true);
        Canvas.ForceUpdateCanvases();
        camera.Render();
        camera.GameObject.SetActive(false);
        PrintCount++;

        var texture = new Texture2D(width, height, textureFormat, false);
        RenderTexture.Active = target;
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        texture.Apply(true, makeNoLongerReadable: !readable);
        RenderTexture.Active = previous;
        target.DiscardContents();
        // Left in place, every printed card would stay stacked under the container and drawn.
        EngineObject.DestroyImmediate(view);

        texture.Name = $"{card.ModifiedPlayerId}-card";
        var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f);
        sprite.Name = texture.Name;
        return sprite;
    }
}

/// <summary>Shows how the card cache is driven: the first cards of a team's squad printed into its images.</summary>
public sealed class CardImageTest : Component
{
    public const int kWidth = 240, kHeight = 320;

    public RugbyTeamData? Team;
    public CardImageCache? CardCache;
    public CardPrinter? CardImagePrinter;
    public Image[] Images = [];

    private bool _requested;
    private readonly List<CardImageCache.CardImage> _held = [];

    public IReadOnlyList<CardImageCache.CardImage> Held => _held;

    protected override void Update()
    {
        if (_requested) return;
        _requested = true;
        if (Team == null || !CardCache.IsAlive()) return;
        var deck = new TeamDeck();
        deck.CreateSquadFromTeam(Team);
        var squad = deck.Squad;
        int count = Math.Min(Team.Roster?.Length ?? 0, Images.Length);
        for (int i = 0; i < count && i < squad.Count; i++)
        {
            var image = Images[i];
            if (squad[i] is not { } card) continue;
            CardCache!.GetThumbnail(card, CardImagePrinter, kWidth, kHeight, handle =>
            {
                if (handle == null) return;
                _held.Add(handle);
                if (!image.IsAlive()) return;
                image.Sprite = handle.Sprite;
                image.Color = Color.White;
            });
        }
    }

    protected override void OnDestroy()
    {
        foreach (var handle in _held) handle.Dispose();
        _held.Clear();
        if (CardCache.IsAlive()) CardCache!.FreeAllThumbnails();
    }
}
