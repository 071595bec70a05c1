/*
 * Tests the lowest layer between managed code and the native module: text, times, handle arrays,
 * wrapper identity and reference counts. Most tests send a value across and read it back, and
 * several then check who frees the memory. Zero stands for null in both directions for text
 * pointers, and a wrapper over a zero handle equals null. The last test pins the wording of
 * descriptions and exceptions that other code builds on these helpers.
 */
using System.Runtime.InteropServices;
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Gainline.Framework.Tests.Core;

public sealed class MarshallingTests
{
    [Fact]
    public void Utf8CopiesRoundTripAndStopAtNul()
    {
        var p = PluginHelpers.MarshalToUTF8Bytes("héllo\0world");
        try
        {
            // Native text ends at the first NUL, so what follows it in the managed string is lost.
            Assert.Equal("héllo", PluginHelpers.MarshalFromUTF8Bytes(p));
        }
        finally
        {
            PluginHelpers.FreeUTF8Bytes(p);
        }
        Assert.Equal(0, PluginHelpers.MarshalToUTF8Bytes(null));
        Assert.Null(PluginHelpers.MarshalFromUTF8Bytes(0));
    }

    [Fact]
    public void InvalidUtf8DecodesAsReplacementCharacter()
    {
        var p = Marshal.AllocHGlobal(4);
        try
        {
            // The byte 0xFF cannot occur in valid UTF-8. It becomes one replacement character,
            // decoding goes on with "b", and the final 0 ends the text.
            Marshal.Copy(new byte[] { (byte)'a', 0xFF, (byte)'b', 0 }, 0, p, 4);
            Assert.Equal("a\uFFFDb", PluginHelpers.MarshalFromUTF8Bytes(p));
        }
        finally
        {
            Marshal.FreeHGlobal(p);
        }
    }

    [Fact]
    public void ConvertingAModuleTextFreesItEvenWhenNull()
    {
        // Many conversions, so that a worker thread's own texts cannot pass for (or hide) a leak.
        const int calls = 64;
        int before = UnmanagedBuffers.LiveCount;
        for (int i = 0; i < calls; i++)
        {
            var owned = UnmanagedBuffers.Utf8("key");
            // Passing true hands the buffer over, and the conversion frees it once the text is
            // copied.
            Assert.Equal("key", NativeUTF8String.ConvertFromNativeUTF8(owned, true));
        }
        // If no buffer were freed, the count would rise by 64. The limit of 32 leaves room for
        // buffers that other threads hold at the same time.
        Assert.True(UnmanagedBuffers.LiveCount - before < calls / 2,
            $"live module buffers went from {before} to {UnmanagedBuffers.LiveCount} over {calls} conversions");
        Assert.Null(NativeUTF8String.ConvertFromNativeUTF8(0, true));
    }

    [Fact]
    public void DisposingTwiceFreesOnce()
    {
        var s = new NativeUTF8String("x");
        Assert.NotEqual(0, (nint)s);
        s.Dispose();
        s.Dispose();
        // The pointer is cleared on disposal, so the second call has nothing left to free.
        Assert.Equal(0, s.NativePtr);
        Assert.Equal(0, (nint)(NativeUTF8String?)null);
    }

    /// <summary>
    /// Times are rounded to the nearest millisecond: 1.0004 gives 1.000 and 1.0006 gives 1.001.
    /// Negative values count back from the start of 2001.
    /// </summary>
    [Theory]
    [InlineData(0.0, "2001-01-01T00:00:00.000")]
    [InlineData(86400.0, "2001-01-02T00:00:00.000")]
    [InlineData(1.0004, "2001-01-01T00:00:01.000")]
    [InlineData(1.0006, "2001-01-01T00:00:01.001")]
    [InlineData(-1.0, "2000-12-31T23:59:59.000")]
    public void SecondsSince2001BecomeUtcTimesToTheMillisecond(double seconds, string expected)
    {
        var time = PluginHelpers.MarshalFromSecondsSinceEpoch(seconds);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(expected, time.ToString("yyyy-MM-ddTHH:mm:ss.fff"));
    }

    [Fact]
    public void TimesBecomeSecondsSince2001WhateverTheirKind()
    {
        var utc = new DateTime(2001, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(86400.0, PluginHelpers.MarshalToSecondsSinceEpoch(utc));
        // A local time is converted back to the same instant, so the result does not depend on the
        // machine's time zone.
        Assert.Equal(86400.0, PluginHelpers.MarshalToSecondsSinceEpoch(utc.ToLocalTime()));
        // An unspecified time is taken as UTC; treating it as local would shift the result by the
        // zone offset.
        Assert.Equal(86400.0, PluginHelpers.MarshalToSecondsSinceEpoch(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified)));
        Assert.Equal(978307200.0, (PluginHelpers.QUORIN_EPOCH - PluginHelpers.UNIX_EPOCH).TotalSeconds);
    }

    [Fact]
    public unsafe void HandleArraysAreCopiedAtEachEnumeration()
    {
        var array = UnmanagedBuffers.Handles([(nint)1, (nint)2, (nint)3]);
        try
        {
            var handles = PluginHelpers.EnumerateNativeObjectArray(array, 3);
            using var e = handles.GetEnumerator();
            // The copy is made at this first step, not when the enumerable is created, so the
            // write that follows comes too late for this enumerator.
            Assert.True(e.MoveNext());
            ((nint*)array)[1] = 9; // changes after the first step do not reach this enumeration
            Assert.Equal([(nint)1, 2, 3], Rest(e, 1));
            // A new enumeration copies the array again and therefore sees the 9.
            Assert.Equal([(nint)1, 9, 3], handles);
            // A zero pointer gives an empty sequence even when the count says 3.
            Assert.Empty(PluginHelpers.EnumerateNativeObjectArray(0, 3));
        }
        finally
        {
            PluginHelpers.FreeNativeObjectArray(array);
        }

        static List<nint> Rest(IEnumerator<nint> e, nint first)
        {
            var all = new List<nint> { first };
            while (e.MoveNext()) all.Add(e.Current);
            return all;
        }
    }

    [Fact]
    public void WrappersOfOneHandleAreEqualAndAZeroHandleEqualsNull()
    {
        var a = new KWObject(0x1A, false);
        var b = new KWString(0x1A, false);

        // Equality goes by the handle and ignores the wrapper's type, and the hash codes have to
        // agree with it.
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(new KWObject(0, false).Equals(null));
        Assert.False(a.Equals(null));
        // Without a handle to compare, two separate base objects are not equal.
        Assert.False(new BaseObject().Equals(new BaseObject()));
        Assert.Equal("Nimbara.Types.KWObject<000000000000001a>", a.ToString());
        // Converting a null wrapper throws, whereas a null NativeUTF8String converts to 0.
        Assert.Throws<NullReferenceException>(() => (nint)(KWObject)null!);
        Assert.Null(new KWString(0, true).Value);
        // SafeNull turns a wrapper over a zero handle into a real null, so that operators such as
        // ?. and ?? work on it.
        Assert.Null(new KWObject(0, false).SafeNull());
    }

    [Fact]
    public void NativeDataTypesCopyInAndOut()
    {
        var s = new KWString("grüße");
        var bytes = new KWByteArray([1, 2, 3]);
        var ints = new KWIntArray([-1, 7]);

        Assert.Equal("grüße", s.Value);
        Assert.Equal([1, 2, 3], bytes.Value!);
        // Each read of Value makes a new array, so callers may change what they get.
        Assert.NotSame(bytes.Value, bytes.Value);
        Assert.Equal([-1, 7], ints.Value!);
        Assert.Equal((int)NativeClassType.String, s.ClassType);
        // An empty array comes back empty and not as null.
        Assert.Equal([], new KWByteArray([]).Value!);
        Assert.Throws<ArgumentNullException>(() => new KWString((string)null!));
        Assert.Throws<ArgumentNullException>(() => new KWByteArray((byte[])null!));
        Assert.Throws<ArgumentNullException>(() => new KWIntArray((int[])null!));
    }

    [Fact]
    public void OwnedReferencesAreCountedByTheModule()
    {
        var s = new KWString("x");
        // A new native string starts with one reference. Retain makes it two, and the two releases
        // below bring it to zero.
        Assert.Equal(1, HandleTable.ReferenceCount(s.Ptr));
        s.Retain();
        Assert.Equal(2, HandleTable.ReferenceCount(s.Ptr));
        s.Release();
        s.ReleaseNow();
        Assert.Equal(0, HandleTable.ReferenceCount(s.Ptr));
        // The wrapper still reports its old handle, but the module's table no longer has an object
        // for it.
        Assert.Null(HandleTable.Get<NativeString>(s.Ptr));
    }

    [Fact]
    public void DescriptionsAndErrorsCarryTheirTexts()
    {
        Assert.Equal("a=<null>", new ParamPair("a", null).ToString());
        Assert.Equal("KWString<0x000000000000001A>[id=5, name=<null>]",
            new KWString(0x1A, false).ToStringParams(new ParamPair("id", 5), new ParamPair("name", null)));
        // An object that is not a wrapper is described by its type name alone, without a handle.
        Assert.Equal("Object[]", new object().ToStringParams());
        Assert.Equal("3-8", new Nimbara.Helpers.Range<int>(3, 8).ToString());

        // Both bounds are inclusive: 4 passes and 5 throws.
        Assert.True(Exceptions.CheckForValidRange("v", 4, 0, 4));
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => Exceptions.CheckForValidRange("v", 5, 0, 4));
        Assert.StartsWith("Value should be in the range 0 - 4 inclusive.", range.Message);
        Assert.Equal(5, range.ActualValue);
        // The helper only returns an action; the exception is thrown when Assert.Throws runs it.
        var bad = Assert.Throws<ArgumentException>(Exceptions.CreateThrowBadIDExceptionAction("id", "gold"));
        Assert.StartsWith("Object with ID gold was not found.", bad.Message);
        Assert.Equal("id", bad.ParamName);
    }
}
