using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Cloud.LiveEvents;

/// <summary>Live event types by their exact name; one object per name for the process.</summary>
public static class LiveEventManager
{
    public static readonly ObjectStringDictionaryCache<LiveEventType> DictionaryCache = new();

    // A new module hands out new handles, so the wrappers of the last one go.
    static LiveEventManager() => ModuleEvents.OnEverySetUp(DictionaryCache.ClearCache);

    /// <summary>The type of that name; a name the module does not know fails with "Object with ID {name} was not found." and is asked again next time.</summary>
    public static LiveEventType GetLiveEventType(string typeName)
    {
        if (DictionaryCache.TryGetCachedObject(typeName, out var cached) && cached != null) return cached;
        nint handle;
        using (var name = new NativeUTF8String(typeName)) handle = NimbaraNative.cloudServices_getLiveEventType(name);
        var type = new LiveEventType(handle, false);
        if (handle == 0) Exceptions.CreateThrowBadIDExceptionAction(nameof(typeName), typeName)();
        DictionaryCache.SetCachedObject(typeName, type);
        return type;
    }
}
