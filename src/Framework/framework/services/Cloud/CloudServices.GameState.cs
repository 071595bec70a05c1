using Gainline.Platform.Native;
using Nimbara.Types;

namespace Nimbara.Cloud;

public static partial class CloudServices
{
    /// <summary>
    /// The named section of saved game state, lent by the cloud service: a new wrapper on every call, never
    /// null (a section the module cannot supply has a null handle) and never released by the caller.
    /// </summary>
    public static KWKeyedDataBlob AccessGameStateData(string? identifier)
    {
        if (!Up) return new KWKeyedDataBlob(0, false);
        using var name = new NativeUTF8String(identifier);
        return new KWKeyedDataBlob(NimbaraNative.cloudServices_accessGameStateData(name), false);
    }

    /// <summary>Adopts the downloaded cloud data; with true, saving stays locked until <see cref="UnlockSavingGameStateData"/>.</summary>
    public static void AcceptDownloadedCloudData(bool lockSavingGameStateData)
    {
        if (Up) NimbaraNative.cloudServices_acceptDownloadedCloudData(lockSavingGameStateData ? 1 : 0);
    }

    public static void UnlockSavingGameStateData()
    {
        if (Up) NimbaraNative.cloudServices_unlockSavingGameStateData();
    }

    /// <summary>Debug switch: the cloud offers back what the device stores, so the download and reload path can be run on demand.</summary>
    internal static void DebugOfferStoredGameStateData()
    {
        if (Up) NimbaraNative.cloudServices_debugOfferStoredGameStateData();
    }

    /// <summary>Adopted cloud data waits for the records to reload: a save now would write stale memory over it.</summary>
    internal static bool IsSavingGameStateDataLocked => Up && NimbaraNative.cloudServices_getSavingGameStateDataLocked() != 0;
}
