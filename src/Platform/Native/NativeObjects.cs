/*
 * Supplies the objects that callers refer to by handle, each reporting its kind as a number.
 * Strings, byte arrays and int arrays copy their data into unmanaged memory once, at construction,
 * and Free gives that memory back. An image owns no memory itself: it puts its pixels into
 * HandleTable as a separate int array and releases that handle when it is freed.
 */
using System.Runtime.InteropServices;

namespace Gainline.Platform.Native;

/// <summary>Kinds reported by kwObject_getClassType. Later families append their own.</summary>
internal enum NativeClassType
{
    /// <summary>
    /// These numbers leave the module through kwObject_getClassType, so an existing kind must keep
    /// its value. The sequence has gaps, such as 29, so give a new kind an explicit number.
    /// </summary>
    Object = 0,
    String = 1,
    ByteArray = 2,
    IntArray = 3,
    Image = 4,
    Dictionary = 5,
    ObjectArray = 6,
    KeyedDataBlob = 7,
    CloudAccountInfo = 8,
    EconomyCurrency = 9,
    EconomyCurrencyExchange = 10,
    EconomyInAppPurchase = 11,
    EconomyLevel = 12,
    EconomyLevelBonus = 13,
    EconomyVirtualItemInfo = 14,
    EconomyVirtualItem = 15,
    EconomyInventory = 16,
    EconomyFlashSaleInfo = 17,
    EconomyInventorySlot = 18,
    CloudRemoteProcedureCall = 19,
    CloudUserFileUploader = 20,
    CloudUserFileDownloader = 21,
    CloudContentFileDownloader = 22,
    CloudUserMessage = 23,
    EconomyBundleCurrencyEntry = 28,
    EconomyBundleVItemEntry = 30,
    EconomyBundleXPEntry = 31,
    SocialService = 40,
    SocialScoreTable = 41,
    NotificationResponse = 42,
    AnalyticsDictionary = 43,
    CloudLeaderboard = 44,
    CloudLeaderboardScore = 45,
    SocialFriend = 46,
    SocialFriendMapping = 47,
    CloudFriendRequest = 48,
    CloudGiftReceived = 49,
    CloudGiftSent = 50,
    CloudLiveEventType = 51,
    CloudLiveEventGroup = 52,
    CloudLiveEvent = 53,
}

/// <summary>An object living in the handle table.</summary>
internal abstract class NativeObject
{
    public abstract NativeClassType ClassType { get; }

    /// <summary>Called once when the last reference goes; may run on any thread.</summary>
    public virtual void Free() { }
}

/// <summary>A fixed block of unmanaged memory whose address stays valid while the object lives.</summary>
internal abstract unsafe class NativeBufferObject<T> : NativeObject where T : unmanaged
{
    private nint _buffer;

    protected NativeBufferObject(ReadOnlySpan<T> data)
    {
        Length = data.Length;
        // At least one byte is requested, so empty data still gets a real address; three ints take
        // 12 bytes.
        _buffer = (nint)NativeMemory.Alloc((nuint)Math.Max(1, data.Length * sizeof(T)));
        data.CopyTo(new Span<T>((void*)_buffer, data.Length));
    }

    public int Length { get; }
    public nint Buffer => _buffer;
    public ReadOnlySpan<T> Span => new((void*)_buffer, Length);

    public override void Free()
    {
        // The exchange hands the address to one caller only, so a second Free, even from another
        // thread, finds 0 and does nothing. Buffer reads 0 from then on, while Length keeps its
        // value.
        var p = Interlocked.Exchange(ref _buffer, 0);
        if (p != 0) NativeMemory.Free((void*)p);
    }
}

internal sealed class NativeString(ReadOnlySpan<char> text) : NativeBufferObject<char>(text)
{
    public override NativeClassType ClassType => NativeClassType.String;
    /// <summary>
    /// Builds a new managed string from the buffer at each access, so it must be read before Free.
    /// </summary>
    public string Text => new(Span);

    /// <summary>
    /// The handle comes straight from HandleTable.Add, and whoever receives it has to release it.
    /// </summary>
    public static nint Create(string text) => HandleTable.Add(new NativeString(text));
}

internal sealed class NativeByteArray(ReadOnlySpan<byte> data) : NativeBufferObject<byte>(data)
{
    public override NativeClassType ClassType => NativeClassType.ByteArray;
}

internal sealed class NativeIntArray(ReadOnlySpan<int> data) : NativeBufferObject<int>(data)
{
    public override NativeClassType ClassType => NativeClassType.IntArray;
}

/// <summary>An RGBA image; its pixels are an int array it holds one reference to.</summary>
internal sealed class NativeImage : NativeObject
{
    public NativeImage(int width, int height, ReadOnlySpan<int> rgbaPixels)
    {
        // Checked before the pixel array is added, so a refused image leaves no handle behind. A 2
        // by 3 image needs exactly 6 ints, one per pixel.
        if (width < 0 || height < 0 || rgbaPixels.Length != width * height)
            throw new ArgumentException("Pixel count does not match the image size.");
        Width = width;
        Height = height;
        Pixels = HandleTable.Add(new NativeIntArray(rgbaPixels));
    }

    public int Width { get; }
    public int Height { get; }
    public nint Pixels { get; }
    public override NativeClassType ClassType => NativeClassType.Image;
    public override void Free() => HandleTable.Release(Pixels);
}
