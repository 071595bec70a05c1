using Nimbara;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The match's server-tuned integers. The framework comes up with the first read; should it have been torn down since
/// (a test ending), it is set up again rather than the read refused, since a match may run at any time.
/// </summary>
public static class MatchKeyValues
{
    public static int Get(string key, int defaultValue) =>
        PluginInterface.IsSetUp || PluginInterface.EnsureSetup() ? KeyValues.GetKeyValue(key, defaultValue) : defaultValue;
}
