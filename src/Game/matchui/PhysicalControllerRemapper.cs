using Gainline.Engine;

namespace DerirIvav;

/// <summary>Game-controller detection for the in-match controls.</summary>
public static class PhysicalControllerRemapper
{
    /// <summary>True while a named game controller is connected.</summary>
    public static bool ControllerConnected
    {
        get
        {
            // Asked every frame: read the source directly rather than take a copy of the name list.
            var source = Input.Source;
            for (int i = 0; i < source.GamepadCount; i++)
            {
                if (!string.IsNullOrEmpty(source.GamepadName(i))) return true;
            }
            return false;
        }
    }
}
