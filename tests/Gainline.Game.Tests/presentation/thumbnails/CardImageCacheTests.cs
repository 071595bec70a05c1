/*
 * Exercises the card picture cache against a real printer wired up in code, with no window. Rig
 * builds both on one object and Card makes the requests' keys, so a case differs only in player
 * id, shirt number and limits. Queued requests need frames stepped on the fixture's host before
 * their callbacks run, while the immediate calls answer at once. Handles count as holds on a
 * picture: disposing them, together with CacheSizeBeforeFreeUnused, decides when a picture leaves
 * the cache. The last case runs the demonstration scene instead of the rig.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.Thumbnails;

/// <summary>The card picture cache headless: one print per card, whatever size is asked again, files, counts and freeing.</summary>
public sealed class CardImageCacheTests
{
    /// <summary>
    /// The holder stays inactive until the storage path, camera, container and prefab are assigned,
    /// so both components first become active fully wired. The template is switched off separately,
    /// so activating the holder does not bring the template to life with it.
    /// </summary>
    private static (CardImageCache Cache, CardPrinter Printer) Rig(string storage)
    {
        var holder = new GameObject("Cards");
        holder.SetActive(false);
        var cache = holder.AddComponent<CardImageCache>();
        cache.StoragePath = storage;
        var printer = holder.AddComponent<CardPrinter>();
        printer.CardCamera = new GameObject("CardCamera", holder.Transform).AddComponent<Camera>();
        printer.CardContainer = UIBuild.Canvas("CardContainer", 0, null, 0.5f, holder.Transform).GameObject;
        var template = new GameObject("CardTemplate", holder.Transform);
        template.SetActive(false);
        var view = template.AddComponent<PlayerCardView>();
        view.LastName = new GameObject("LastName", template.Transform).AddComponent<Text>();
        printer.CardPrefab = view;
        holder.SetActive(true);
        return (cache, printer);
    }

    /// <summary>
    /// The defaults give the same name and shirt for a given player, so two calls with equal
    /// arguments make separate objects that must still count as one card.
    /// </summary>
    private static PlayerCard Card(int player, int shirt = 1) =>
        new(DerirIvav.Card.Rarity.Gold, false) { OriginalPlayerId = player, ShirtNumber = shirt, FirstName = "A", LastName = $"P{player}" };

    [Fact]
    public void Queued_requests_print_once_keep_the_first_size_remove_the_widget_and_store_readable_pictures()
    {
        using var f = new ActorFixture();
        // The tick count in the folder name keeps this run's files apart from those of earlier
        // runs, so the file check below is not met by an old picture.
        var (cache, printer) = Rig($"cards{Environment.TickCount}");
        CardImageCache.CardImage? first = null, second = null;
        cache.GetThumbnail(Card(3), printer, 240, 320, h => first = h);
        cache.GetThumbnail(Card(3), printer, 240, 320, h => second = h);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(1, printer.PrintCount);
        Assert.Same(first!.Sprite, second!.Sprite);
        // The key is 3 * 256 + 1 = 769, matching player 3 with shirt 1; the stored file below
        // carries the same number.
        Assert.Equal($"{3 * 256 + 1}-card", first.Texture!.Name);
        // The printed copy is gone from the container once read.
        Assert.Equal(0, printer.CardContainer!.Transform.ChildCount);
        // The smaller size is asked for while the 240x320 picture is still held, so the cached one
        // comes back at its own size; the last value of the tuple shows that no second print was
        // made.
        using (var other = cache.GetThumbnailImmediate(Card(3), printer, 120, 160))
            Assert.Equal((240, 320, 1), (other!.Texture!.Width, other.Texture.Height, printer.PrintCount));
        // Another shirt number is another card.
        using (var shirt = cache.GetThumbnailImmediate(Card(3, 9), printer, 240, 320)) Assert.Equal(2, printer.PrintCount);

        // The picture must still be readable here, because storing it afterwards has to get at its
        // pixels.
        Assert.True(first.Texture.IsReadable);
        cache.StoreThumbnailImmediate(Card(3));
        var file = Path.Combine(Application.TemporaryCachePath, cache.StoragePath, $"{3 * 256 + 1}-thumbnail.png");
        Assert.True(File.Exists(file));
        first.Dispose();
        second.Dispose();

        // Without storing, pictures are not kept readable and nothing is written.
        cache.CanStore = false;
        // Card(4) has not been asked for before, so this picture is made after CanStore went off;
        // Card(3)'s texture would not show the change.
        using var plain = cache.GetThumbnailImmediate(Card(4), printer, 240, 320);
        Assert.False(plain!.Texture!.IsReadable);
        cache.StoreThumbnailImmediate(Card(4));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(file)!, $"{4 * 256 + 1}-thumbnail.png")));
        // A printer without its parts prints nothing and the request gets null.
        printer.CardCamera = null;
        // Starting from a non-null handle makes the final null check prove that the callback ran
        // and passed null, not that it was never called.
        CardImageCache.CardImage? none = first;
        cache.GetThumbnail(Card(5), printer, 240, 320, h => none = h);
        f.Host.Step();
        Assert.Null(none);
    }

    [Theory]
    [InlineData(25, false)]
    [InlineData(24, true)]
    public void Releasing_the_last_hold_frees_past_the_size_limit_and_keeps_at_it(int cached, bool kept)
    {
        using var f = new ActorFixture();
        var (cache, printer) = Rig("cards-limit");
        var holds = Enumerable.Range(1, cached).Select(i => cache.GetThumbnailImmediate(Card(i), printer, 24, 32)!).ToList();
        Assert.Equal(cached, cache.CachedCount);
        // With 25 cached the count is past the limit of 24, so dropping the last hold frees the
        // picture; with 24 it is not past it and the picture stays with no holder.
        holds[0].Dispose();
        Assert.Equal(kept, cache.GetCachedThumbnail(Card(1)) is { } again && again.CacheID == holds[0].CacheID);
        // The original hold is gone, so the count of 1 comes from the handle the lookup just above
        // returned and nobody disposed.
        Assert.Equal(kept ? 1 : 0, cache.ReferenceCount(Card(1)));
    }

    [Fact]
    public void With_25_cached_and_one_unreferenced_the_next_print_frees_that_one_first()
    {
        using var f = new ActorFixture();
        var (cache, printer) = Rig("cards-full");
        var holds = Enumerable.Range(1, 25).Select(i => cache.GetThumbnailImmediate(Card(i), printer, 24, 32)!).ToList();
        // Released at 25 it would go at once: it is released while the cache is smaller, then the cache fills again.
        cache.CacheSizeBeforeFreeUnused = 100;
        // Under a limit of 100 the 25 pictures are not too many, so this release leaves Card(5),
        // at index 4, cached without a holder.
        holds[4].Dispose();
        cache.CacheSizeBeforeFreeUnused = 24;
        // Lowering the limit back to 24 frees nothing by itself; the clean-up waits for the next
        // request.
        Assert.Equal(25, cache.CachedCount);
        using var next = cache.GetThumbnailImmediate(Card(26), printer, 24, 32);
        // The request found 25 pictures, freed the one unheld and added Card(26): 25 - 1 + 1 = 25.
        Assert.Equal(25, cache.CachedCount);
        Assert.Null(cache.GetCachedThumbnail(Card(5)));
    }

    [Fact]
    public void The_demonstration_prints_the_first_squad_cards_into_its_images_and_frees_them_when_it_goes()
    {
        using var f = new ActorFixture();
        var test = CardImageScene.Build();
        for (int i = 0; i < CardImageScene.kShown + 2; i++) f.Host.Step();
        Assert.All(test.Images, image => Assert.NotNull(image.Sprite));
        Assert.Equal(CardImageScene.kShown, test.CardCache!.CachedCount);
        Assert.Equal((CardImageTest.kWidth, CardImageTest.kHeight), (test.Images[0].Sprite!.Texture.Width, test.Images[0].Sprite!.Texture.Height));
        // A local keeps hold of the cache so its count can still be read once the object it was
        // reached through is destroyed.
        var cache = test.CardCache;
        EngineObject.DestroyImmediate(test.GameObject);
        Assert.Equal(0, cache.CachedCount);
    }
}
