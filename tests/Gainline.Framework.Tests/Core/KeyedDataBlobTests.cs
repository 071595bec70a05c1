/*
 * Covers the keyed store of typed values: reads with defaults, copying of arrays and nested blobs,
 * key order, the text description, the modify flags, and storage in files and named sections. Most
 * tests work on a blob in memory and need no framework setup. The two storage tests create their
 * own host, write, tear the module down and set it up again, so that what they read back must have
 * outlived the first module.
 */
using Gainline.Platform.Native;
using Nimbara;
using Nimbara.Types;

namespace Gainline.Framework.Tests.Core;

public sealed class KeyedDataBlobTests
{
    [Fact]
    public void ReadsGiveTheDefaultUntilAValueIsPut()
    {
        var blob = new KWKeyedDataBlob();
        Assert.Equal(7, blob.GetItem("k", 7));
        // The read above returned its default without creating the item.
        Assert.False(blob.GetItemExists("k"));
        // The cast selects the string overload, as a bare null would not say which type is meant.
        Assert.Null(blob.GetItem("k", (string?)null));
        Assert.Equal("d", blob.GetItem("k", "d"));

        blob.PutItem("k", 3);
        blob.PutItem("t", "text");
        blob.PutItem("f", 1.5f);
        blob.PutItem("b", (byte)200);

        Assert.Equal(3, blob.GetItem("k", 7));
        Assert.Equal("text", blob.GetItem("t", (string?)null));
        Assert.Equal(1.5f, blob.GetItem("f", 0f));
        Assert.Equal((byte)200, blob.GetItem("b", (byte)0));
        Assert.Equal(KWKeyedDataBlob.ItemType.Integer, blob.GetItemType("k"));
        Assert.Equal(KWKeyedDataBlob.ItemType.UTF8String, blob.GetItemType("t"));
        Assert.Equal(4, blob.ItemCount);
        // A blob over a zero handle answers Unknown and does not throw.
        Assert.Equal(KWKeyedDataBlob.ItemType.Unknown, new KWKeyedDataBlob(0, false).GetItemType("k"));
    }

    [Fact]
    public void ByteArraysAreCopiedOnPutAndOnEveryRead()
    {
        var blob = new KWKeyedDataBlob();
        var bytes = new byte[] { 1, 2, 3 };
        blob.PutItem("a", bytes);
        // Changing the source array after the put must not reach the stored item.
        bytes[0] = 99;

        var first = blob.GetItem("a", Array.Empty<byte>())!;
        var second = blob.GetItem("a", Array.Empty<byte>())!;
        Assert.NotSame(first, second);
        Assert.Equal([1, 2, 3], first);
        // Each read hands out a fresh array, so this change stays with the caller and the next
        // read still gives 1, 2, 3.
        first[1] = 42;
        Assert.Equal([1, 2, 3], blob.GetItem("a", Array.Empty<byte>()));
        Assert.Equal([5], blob.GetItem("missing", new byte[] { 5 }));
        Assert.Null(blob.GetItem("missing", (byte[]?)null));

        var ints = new[] { 4, -5 };
        blob.PutItem("i", ints);
        ints[0] = 0;
        Assert.Equal([4, -5], blob.GetItem("i", (int[]?)null)!);
    }

    [Fact]
    public void TemporariesOfPutsAndReadsAreReleased()
    {
        var blob = new KWKeyedDataBlob();
        // Taken after the blob is created, so that the blob's own handle is part of the starting
        // count.
        int before = HandleTable.Count;
        blob.PutItem("a", new byte[] { 1 });
        blob.GetItem("a", Array.Empty<byte>());
        // A missing key takes the path that returns the default, which must release its
        // temporaries too.
        blob.GetItem("nope", new[] { 1 });
        Assert.Equal(before, HandleTable.Count);
    }

    [Fact]
    public void KeysByPositionAreRangeChecked()
    {
        var blob = new KWKeyedDataBlob();
        // Index 0 is accepted even on an empty blob and gives null; this is why the error for
        // index 1 names the range 0 - 0.
        Assert.Null(blob.GetKeyFromIndex(0));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => blob.GetKeyFromIndex(1));
        Assert.Equal("index", e.ParamName);
        Assert.StartsWith("Value should be in the range 0 - 0 inclusive.", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => blob.GetKeyFromIndex(-1));

        blob.PutItem("x", 1);
        blob.PutItem("y", 2);
        // Putting "x" again replaces its value but keeps its position, so "y" remains at index 1.
        blob.PutItem("x", 3);
        Assert.Equal("y", blob.GetKeyFromIndex(1));
    }

    [Fact]
    public void DescriptionListsEveryItemWithItsKind()
    {
        var blob = new KWKeyedDataBlob();
        blob.PutItem("a", (byte)5);
        blob.PutItem("b", 2);
        // The exact text matters: the byte entry has spaces around its equals sign, the integer
        // entry has none, and a comma and space follow the last item.
        Assert.Equal("KWKeyedDataBlob['a'<byte> = 5, 'b'<integer>=2, ]", blob.ToString());

        blob.PutItem("s", new KWString("hi"));
        blob.PutItem("u", "yo");
        blob.PutItem("r", new byte[] { 1 });
        blob.PutItem("n", new KWKeyedDataBlob());
        // Native and managed strings are listed as different kinds. An array shows only its type
        // name, and a nested blob is listed as unknown with no value.
        Assert.Equal("KWKeyedDataBlob['a'<byte> = 5, 'b'<integer>=2, 's'<KWString>=hi, 'u'<string>=yo, "
            + "'r'<byte array>=System.Byte[], 'n'<unknown type>, ]", blob.ToString());
    }

    [Fact]
    public void NestedBlobsAndNativeStringsAreStoredAsCopies()
    {
        var blob = new KWKeyedDataBlob();
        var inner = new KWKeyedDataBlob();
        inner.PutItem("deep", 11);
        blob.PutItem("inner", inner);
        // Made after the put, so the stored copy must still read 11.
        inner.PutItem("deep", 12);

        var read = blob.GetItem("inner", new KWKeyedDataBlob());
        Assert.Equal(11, read.GetItem("deep", 0));
        Assert.Equal("fallback", blob.GetItem("none", new KWString("fallback")).Value);
        // The casts select the overload under test; null is refused on a put, although it is
        // allowed as a default on a read.
        Assert.Throws<ArgumentNullException>(() => blob.PutItem("x", (KWKeyedDataBlob)null!));
        Assert.Throws<ArgumentNullException>(() => blob.PutItem("x", (byte[])null!));
    }

    [Fact]
    public void FlagsFollowTheModifyBracket()
    {
        var blob = new KWKeyedDataBlob();
        Assert.False(blob.Modified);
        blob.EnableModify();
        Assert.True(blob.Modifying);
        blob.PutItem("a", 1);
        // The change is made between EnableModify and DisableModify. Closing the bracket ends
        // Modifying, but Modified stays set until it is cleared.
        blob.DisableModify();
        Assert.False(blob.Modifying);
        Assert.True(blob.Modified);
        blob.ClearModified();
        Assert.False(blob.Modified);

        blob.DataFormatVersion = 4;
        Assert.Equal(4, blob.DataFormatVersion);
        blob.WriteProtected = true;
        // A put on a write-protected blob is ignored without an exception, so the value stays 1.
        blob.PutItem("a", 2);
        Assert.Equal(1, blob.GetItem("a", 0));
    }

    [Fact]
    public void FileBlobsRoundTripThroughTheModuleStoreAndReleaseTheirHandle()
    {
        using var host = new FrameworkTestHost();
        Assert.True(PluginInterface.EnsureSetup());

        var written = new KWKeyedDataBlob("settings/main");
        Assert.True(written.ReleaseOnFinalize);
        // Nothing has been written under this name yet, and the read reports that by returning
        // false.
        Assert.False(written.ReadFromFile());
        written.PutItem("volume", 0.5f);
        written.PutItem("name", "Ngā");
        Assert.True(written.WriteToFile());

        // Restarting the module makes the next read come from the store and not from anything the
        // first module held in memory.
        PluginInterface.EnsureDestroy();
        Assert.True(PluginInterface.EnsureSetup());
        var read = new KWKeyedDataBlob("settings/main");
        Assert.True(read.ReadFromFile());
        Assert.Equal(0.5f, read.GetItem("volume", 0f));
        Assert.Equal("Ngā", read.GetItem("name", ""));
        // The slash in the blob's name must not turn into a folder in the data directory.
        Assert.False(Directory.Exists(Path.Combine(host.DataFolder, "settings")));
    }

    [Fact]
    public void SectionsAreOneBlobPerNameAndOutliveTheModule()
    {
        using var host = new FrameworkTestHost();
        Assert.True(PluginInterface.EnsureSetup());
        var module = NativeModule.Current!;
        // The section belongs to the module, so the wrapper is made with false and does not
        // release it.
        var section = new KWKeyedDataBlob(module.AccessSection("franchise"), false);
        // Wrappers are equal when their handles are, so this shows that a name leads to one and
        // the same blob, while a different case leads to another.
        Assert.Equal(section, new KWKeyedDataBlob(module.AccessSection("franchise"), false));
        Assert.NotEqual(section, new KWKeyedDataBlob(module.AccessSection("Franchise"), false));
        section.EnableModify();
        section.PutItem("franchise", new byte[] { 9, 8, 7 });
        section.DisableModify();

        PluginInterface.EnsureDestroy();
        Assert.True(PluginInterface.EnsureSetup());
        // The section is fetched through the new current module, since the earlier variable still
        // refers to the one torn down.
        var again = new KWKeyedDataBlob(NativeModule.Current!.AccessSection("franchise"), false);
        Assert.Equal([9, 8, 7], again.GetItem("franchise", Array.Empty<byte>())!);
    }
}
