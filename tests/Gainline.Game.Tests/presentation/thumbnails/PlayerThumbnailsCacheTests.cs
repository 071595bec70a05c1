/*
 * Checks when the portrait cache renders, reads a file or reuses what it has, mainly by watching
 * RenderCount and CachedCount. The Cache helper dresses a component on an inactive object, and the
 * cases then request portraits either through the queue, which needs stepped frames, or
 * immediately. Handles hold portraits until disposed, and the render texture is static, shared
 * between caches, so cases that build a cache destroy it at the end. The remaining cases cover
 * storage folder checks and two small text formatters from the match menus.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.Thumbnails;

/// <summary>The portrait cache headless: one render per portrait, files by kit and size, reference counts and the shared texture.</summary>
public sealed class PlayerThumbnailsCacheTests
{
    private static PlayerThumbnailsCache Cache(string name, string storage = "portraits")
    {
        // The loader is registered before the cache is dressed with a model by name, and the
        // object is activated only after the storage path is set.
        PlayerSourceModel.RegisterLoader();
        var holder = new GameObject(name);
        holder.SetActive(false);
        var cache = holder.AddComponent<PlayerThumbnailsCache>();
        PlayerThumbnailsCaches.Dress(cache, PlayerSourceModel.kBackModelName);
        cache.StoragePath = storage;
        holder.SetActive(true);
        return cache;
    }

    private static PlayerData Player(int id) => new() { PlayerId = id, FirstName = "P", LastName = id.ToString() };

    [Fact]
    public void Repeated_requests_render_once_store_and_read_back_and_the_last_cache_drops_the_render_texture()
    {
        using var f = new ActorFixture();
        var cache = Cache("PortraitsA", $"t{Environment.TickCount}");
        var kit = new KitData { KitTextureName = "kit_01", BaseColour = Color.Red };
        PlayerThumbnailsCache.PlayerThumbnail? first = null, second = null;
        cache.GetThumbnail(Player(7), kit, 64, 48, h => first = h);
        cache.GetThumbnail(Player(7), kit, 64, 48, h => second = h);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(1, cache.RenderCount);
        Assert.NotNull(first);
        Assert.Same(first!.Sprite, second!.Sprite);
        first.Dispose();
        second.Dispose();

        cache.StoreThumbnailImmediate(Player(7));
        // Emptying memory after storing leaves the file as the only source, so an unchanged
        // RenderCount on the next request proves the portrait was read back.
        cache.FreeAllThumbnails();
        using (var fromFile = cache.GetThumbnailImmediate(Player(7), kit, 64, 48))
            Assert.Equal(1, cache.RenderCount);
        // Another kit or size is drawn, not answered by the stored file.
        using (var other = cache.GetThumbnailImmediate(Player(7), new KitData { KitTextureName = "kit_02" }, 64, 48))
            Assert.Equal(2, cache.RenderCount);
        // Only the width differs from the stored 64x48 portrait, which is enough to rule the file
        // out and render a third time.
        using (var bigger = cache.GetThumbnailImmediate(Player(7), kit, 96, 48))
            Assert.Equal(3, cache.RenderCount);

        Assert.NotNull(PlayerThumbnailsCache.SharedRenderTexture);
        EngineObject.DestroyImmediate(cache.GameObject);
        Assert.Null(PlayerThumbnailsCache.SharedRenderTexture);
    }

    [Theory]
    [InlineData(17, false)]
    [InlineData(16, true)]
    public void Releasing_the_last_hold_frees_past_the_size_limit_and_keeps_below_it(int cached, bool kept)
    {
        using var f = new ActorFixture();
        var cache = Cache("PortraitsB");
        // With storing off, the portraits come from rendering and the case does not depend on
        // files left in the default folder.
        cache.CanStore = false;
        var handles = Enumerable.Range(1, cached).Select(i => cache.GetThumbnailImmediate(Player(i), null, 32, 32)!).ToList();
        Assert.Equal(cached, cache.CachedCount);
        handles[0].Dispose();
        // The limit is 16: at 17 the release frees the portrait and leaves 16, while at 16 it
        // stays cached with no holder.
        Assert.Equal(kept ? cached : cached - 1, cache.CachedCount);
        // At the limit the next request first frees what no handle holds (none when every portrait is held).
        using var extra = cache.GetThumbnailImmediate(Player(99), null, 32, 32);
        // Both rows end where they began. From 17, the release left 16 held portraits, none can
        // go, and the new one makes 17. From 16, the unheld portrait is freed first, giving 15,
        // and the new one makes 16.
        Assert.Equal(cached, cache.CachedCount);
        EngineObject.DestroyImmediate(cache.GameObject);
    }

    [Theory]
    [InlineData("/etc")]
    [InlineData("../outside")]
    public void A_storage_path_that_leaves_the_cache_folder_is_refused(string path)
    {
        // An absolute path and one climbing out through a parent folder both give null, while a
        // nested relative path gives a folder.
        Assert.Null(ThumbnailStorage.Folder(false, path, "test"));
        Assert.NotNull(ThumbnailStorage.Folder(false, "inside/sub", "test"));
    }

    /// <summary>
    /// The overall is the sum divided by the count: 141 / 2 = 70.5 goes to 70 and 143 / 2 = 71.5
    /// goes to 72. A count of zero gives empty text instead of a division.
    /// </summary>
    [Theory]
    [InlineData(2, 70f + 71f, "70")]
    [InlineData(2, 71f + 72f, "72")]
    [InlineData(0, 0f, "")]
    public void Line_overall_rounds_halves_to_even(int count, float sum, string expected) =>
        Assert.Equal(expected, InGameTeamManagement.FormatOverall(count, sum));

    /// <summary>
    /// The difference is second minus first, so 60 against 75 reads +15, and zero takes a plus sign
    /// too.
    /// </summary>
    [Theory]
    [InlineData(60, 75, "+15")]
    [InlineData(75, 60, "-15")]
    [InlineData(70, 70, "+0")]
    public void Attribute_difference_is_signed(int first, int second, string expected) =>
        Assert.Equal(expected, InGamePlayerPopup.CompareAttributeBar.FormatDifference(first, second));
}
