/*
 * Reads account descriptions through native handles and offers three of them as properties of
 * CloudServices. A read of one of the three goes through FieldCache to Account, which asks the
 * module for a handle and wraps it. The wrapper then stays in its static slot until a new set-up
 * of the module clears it, so the object is reused while its property values are still read live.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud;

/// <summary>One cloud account as the module knows it. Borrowed: never released; every property reads the module again.</summary>
public sealed class CloudAccountInfo : KWObject
{
    /// <summary>
    /// The false marks the handle as not owned, so it must stay valid in the module for as long as
    /// this object is read.
    /// </summary>
    public CloudAccountInfo(nint ptr) : base(ptr, false) { }

    public string? UserID => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.cloudAccountInfo_getUserID(Ptr));
    public string? UserName => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.cloudAccountInfo_getUserName(Ptr));
    public string? UserSocialID => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.cloudAccountInfo_getUserSocialID(Ptr));
    public KWKeyedDataBlob? SummaryStatus => CloudServices.BorrowedBlob(NimbaraNative.cloudAccountInfo_getSummaryStatus(Ptr));

    public override string ToString() =>
        this.ToStringParams(new ParamPair("UserID", UserID), new ParamPair("UserName", UserName), new ParamPair("UserSocialID", UserSocialID));
}

public static partial class CloudServices
{
    /// <summary>
    /// The static constructor of CloudServices empties these three slots after a new set-up;
    /// otherwise they would keep handles of the previous run.
    /// </summary>
    private static CloudAccountInfo? s_currentAccountInformation;
    private static CloudAccountInfo? s_newAccountInformation;
    private static CloudAccountInfo? s_orphanedAccountInformation;

    public static CloudAccountInfo? CurrentAccountInformation =>
        FieldCache.GetSetValue(ref s_currentAccountInformation, () => Account(NimbaraNative.cloudServices_getCurrentAccountInformation));

    public static CloudAccountInfo? NewAccountInformation =>
        FieldCache.GetSetValue(ref s_newAccountInformation, () => Account(NimbaraNative.cloudServices_getNewAccountInformation));

    public static CloudAccountInfo? OrphanedAccountInformation =>
        FieldCache.GetSetValue(ref s_orphanedAccountInformation, () => Account(NimbaraNative.cloudServices_getOrphanedAccountInformation));

    // A null handle leaves the slot empty, so the next read asks the module again.
    private static CloudAccountInfo? Account(Func<nint> entry)
    {
        if (!Up) return null;
        var handle = entry();
        return handle == 0 ? null : new CloudAccountInfo(handle);
    }
}
