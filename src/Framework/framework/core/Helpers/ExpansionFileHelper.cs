using System.Collections;
using Gainline.Engine;

namespace Nimbara.Helpers
{
    /// <summary>The expansion-file permission state and a start-up wait for it.</summary>
    public static class ExpansionFileHelper
    {
        public enum AccessState
        {
            IgnorePlatform = -1,
            PermittedFound = 0,
            PermittedNotFound = 1,
            PermissionRequesting = 2,
            NotPermitted = 3,
        }

        public const float kRecheckSeconds = 0.5f;

        static ExpansionFileHelper() => PluginInterface.EnsureSetup();

        public static AccessState CurrentAccessState => (AccessState)Native.Helpers.ExpansionFileHelper.GetAccessState();

        /// <summary>Ends as soon as the permission is not being requested; rechecks every half second of game time.</summary>
        public static IEnumerator EnsureAccessRoutine()
        {
            while (CurrentAccessState == AccessState.PermissionRequesting)
                yield return new WaitForSeconds(kRecheckSeconds);
        }

        /// <summary>The same routine under the name the start-up chain uses.</summary>
        public static IEnumerator EnsureAccessCoroutine() => EnsureAccessRoutine();
    }
}

namespace Nimbara.Native.Helpers
{
    /// <summary>
    /// Bridge to the phone platform's expansion-file helper class. Desktop has no such class, so the state is
    /// IgnorePlatform; tests put a state source in its place.
    /// </summary>
    public static class ExpansionFileHelper
    {
        internal static Func<int>? StateSource;

        public static int GetAccessState() => StateSource?.Invoke() ?? -1;
    }
}
