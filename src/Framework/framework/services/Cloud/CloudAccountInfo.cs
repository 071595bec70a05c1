using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud;

/// <summary>One cloud account as the module knows it. Borrowed: never released; every property reads the module again.</summary>
public sealed class CloudAccountInfo : KWObject
{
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
    private static CloudAccountInfo? _currentAccountInformation;
    private static CloudAccountInfo? _newAccountInformation;
    private static CloudAccountInfo? _orphanedAccountInformation;

    public static CloudAccountInfo? CurrentAccountInformation =>
        FieldCache.GetSetValue(ref _currentAccountInformation, () => Account(NimbaraNative.cloudServices_getCurrentAccountInformation));

    public static CloudAccountInfo? NewAccountInformation =>
        FieldCache.GetSetValue(ref _newAccountInformation, () => Account(NimbaraNative.cloudServices_getNewAccountInformation));

    public static CloudAccountInfo? OrphanedAccountInformation =>
        FieldCache.GetSetValue(ref _orphanedAccountInformation, () => Account(NimbaraNative.cloudServices_getOrphanedAccountInformation));

    // A null handle leaves the slot empty, so the next read asks the module again.
    private static CloudAccountInfo? Account(Func<nint> entry)
    {
        if (!Up) return null;
        var handle = entry();
        return handle == 0 ? null : new CloudAccountInfo(handle);
    }
}
