/*
 * Exercises the caches that keep managed wrappers for native handles: by list index, by key, by
 * handle or text, as a flat list of handles, and in a single field. The tests pass in factories
 * that build the missing entry, many of which count or record their calls, so the assertions tell
 * a cached answer from a freshly built one. The caches differ in how they treat a null answer: the
 * list, handle and field caches ask again, while the plain dictionary cache stores the null and
 * returns it from then on.
 */
using Nimbara.Helpers;
using Nimbara.Types;

namespace Gainline.Framework.Tests.Core;

public sealed class CacheTests
{
    /// <summary>
    /// Passes false for ownership because the handles in these tests are made-up numbers that no
    /// module handed out.
    /// </summary>
    private sealed class Wrapper(nint ptr) : KWObject(ptr, false);

    [Fact]
    public void ListCacheBuildsOnlyTheAskedSlot()
    {
        var cache = new ObjectListCache<Wrapper>();
        var built = new List<int>();
        Wrapper Build(int i)
        {
            built.Add(i);
            // The handle is the index plus one, so index 0 does not yield handle 0, which counts
            // as null.
            return new Wrapper(i + 1);
        }

        // A negative index gives null without running the factory; the later check that only 5 was
        // built proves it.
        Assert.Null(cache.GetOrSetCachedObject(-1, Build));
        var five = cache.GetOrSetCachedObject(5, Build);
        Assert.Same(five, cache.GetOrSetCachedObject(5, Build));
        Assert.Equal([5], built);
        // Storing at index 5 grows the list to six slots, 0 to 5. Slot 4 exists but is empty and
        // reads as null, while 6 lies past the end and throws.
        Assert.Equal(6, cache.Count);
        Assert.Null(cache[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => cache[6]);
    }

    [Fact]
    public void ListCacheSlotsThatFailToBuildAreTriedAgain()
    {
        var cache = new ObjectListCache<Wrapper>();
        int calls = 0;
        // The null leaves the slot open, so the second lookup runs its own factory and the call
        // count reaches 2.
        Assert.Null(cache.GetOrSetCachedObject(0, _ => { calls++; return null; }));
        Assert.NotNull(cache.GetOrSetCachedObject(0, _ => { calls++; return new Wrapper(1); }));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ReportedCountIsTheNativeCountWhateverWasLookedUp()
    {
        var cache = new ObjectListCache<Wrapper>();
        cache.GetOrSetCachedObject(0, i => new Wrapper(1));
        int reads = 0;

        // A 0 is asked again; a count once non-zero is kept, and the looked-up slot never counts.
        Assert.Equal(0, cache.GetCount(() => { reads++; return 0; }));
        Assert.Equal(0, cache.GetCount(() => { reads++; return 0; }));
        // This is the third and last read: 0, 0, then 5. The next call's factory would return 9,
        // but the kept 5 answers instead.
        Assert.Equal(5, cache.GetCount(() => { reads++; return 5; }));
        Assert.Equal(5, cache.GetCount(() => { reads++; return 9; }));
        Assert.Equal(3, reads);

        var other = new ObjectListCache<Wrapper>();
        Assert.Equal(3, other.GetCount(() => 3));
        // Learning the count also sizes the list, so three slots exist although no wrapper was
        // built.
        Assert.Equal(3, other.Count);
    }

    /// <summary>
    /// The slots start with handles 1 to 5. Removing index 2 with a shift closes the gap, without
    /// it the slot stays and reads as 0, and index 7 is past the end and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(2, true, new[] { 1, 2, 4, 5 })]
    [InlineData(2, false, new[] { 1, 2, 0, 4, 5 })]
    [InlineData(7, true, new[] { 1, 2, 3, 4, 5 })]
    public void ListCacheRemovalShiftsOrEmpties(int index, bool shift, int[] expected)
    {
        var cache = new ObjectListCache<Wrapper>();
        for (int i = 0; i < 5; i++) cache[i] = new Wrapper(i + 1);
        cache.RemoveCachedObject(index, shift);
        Assert.Equal(expected, Enumerable.Range(0, cache.Count).Select(i => (int)(cache[i]?.Ptr ?? 0)));
    }

    [Fact]
    public void DictionaryCacheRemembersNullAnswers()
    {
        var cache = new DictionaryCache<string, string?>();
        int calls = 0;
        Assert.Null(cache.GetOrSetCachedObject("k", _ => { calls++; return null; }));
        // The stored null counts as an answer, so the factory that would give "x" does not run.
        Assert.Null(cache.GetOrSetCachedObject("k", _ => { calls++; return "x"; }));
        Assert.Equal(1, calls);
        // The factory's exception reaches the caller and leaves no entry behind, which is why the
        // indexer then reports a missing key.
        Assert.Throws<InvalidOperationException>(() => cache.GetOrSetCachedObject("boom", _ => throw new InvalidOperationException()));
        Assert.Throws<KeyNotFoundException>(() => cache["boom"]);
    }

    [Fact]
    public void ObjectDictionaryCacheFindsByHandleAndStoresNoNull()
    {
        var cache = new ObjectStringDictionaryCache<Wrapper>();
        Assert.Null(cache.GetOrSetCachedObject(7, _ => null, w => "seven"));
        Assert.Null(cache.GetCachedObject(7));
        var w = cache.GetOrSetCachedObject(7, p => new Wrapper(p), _ => "seven");
        // Handle 7 is already known, so the first wrapper comes back and stays reachable under
        // "seven".
        Assert.Same(w, cache.GetOrSetCachedObject(7, p => new Wrapper(p), _ => "other"));
        Assert.Same(w, cache["seven"]);

        string? seen = null;
        // The explicit parameter type picks the overload whose factory receives the key as native
        // UTF-8 text, which is decoded inside the factory.
        var byText = cache.GetOrSetCachedObject("Gold", (NativeUTF8String key) =>
        {
            seen = Nimbara.Native.PluginHelpers.MarshalFromUTF8Bytes(key);
            return new Wrapper(9);
        });
        Assert.Equal("Gold", seen);
        Assert.Same(byText, cache.GetOrSetCachedObject("Gold", (KWString _) => new Wrapper(10)));
        // Keys are case-sensitive: "gold" misses the "Gold" entry and builds another wrapper.
        Assert.NotSame(byText, cache.GetOrSetCachedObject("gold", (KWString key) => new Wrapper(key.Value == "gold" ? 11 : 0)));
    }

    [Fact]
    public void FlatCacheKeepsOneWrapperPerHandleAndPurgesUntouchedOnes()
    {
        var cache = new ObjectFlatCache<Wrapper>(trackOldCache: true);
        var one = cache.GetOrAddCachedObject(1, p => new Wrapper(p));
        cache.GetOrAddCachedObject(2, p => new Wrapper(p));
        var three = cache.GetOrAddCachedObject(3, p => new Wrapper(p));

        cache.MarkOldCache();
        cache.GetOrAddCachedObject(3, p => new Wrapper(p));
        cache.GetOrAddCachedObject(1, p => new Wrapper(p));
        cache.GetOrAddCachedObject(1, p => new Wrapper(p));
        cache.PurgeOldCache();
        // Handle 2 was not looked up between the mark and the purge, so it is dropped. The
        // survivors stand in the order of their first lookup after the mark, 3 then 1, and the
        // repeated lookup of 1 adds no duplicate.
        Assert.Equal([three!, one!], cache.CachedObjects);

        var untracked = new ObjectFlatCache<Wrapper>(trackOldCache: false);
        untracked.GetOrAddCachedObject(1, p => new Wrapper(p));
        untracked.MarkOldCache();
        untracked.PurgeOldCache();
        // With tracking off, the mark and purge remove nothing, even though handle 1 was not
        // looked up in between.
        Assert.Single(untracked.CachedObjects);
    }

    [Fact]
    public void FieldCacheAsksAgainOnlyWhileTheFactoryYieldsNothing()
    {
        int? number = null;
        int calls = 0;
        Assert.Equal(4, FieldCache.GetSetValue(ref number, () => { calls++; return 4; }));
        Assert.Equal(4, FieldCache.GetSetValue(ref number, () => { calls++; return 5; }));
        Assert.Equal(1, calls);

        string? text = null;
        FieldCache.GetSetValue(ref text, () => { calls++; return null; });
        FieldCache.GetSetValue(ref text, () => { calls++; return null; });
        // One call came from the number and two from the text, because a null result leaves the
        // field unset.
        Assert.Equal(3, calls);
    }
}
