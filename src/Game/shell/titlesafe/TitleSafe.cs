/*
 * Works out which part of the screen lies inside the platform's insets and moves interface
 * elements in by those amounts. TitleSafeManager takes the size from Screen and the insets from
 * the static Padding delegate, and checks once whether a delegate is there. When a
 * TitleSafeConstraint starts, Apply reads both regions, scales them to the canvas's reference
 * resolution if it has one, and passes each constraint to Move. Move adds to the current anchors
 * or offsets, so every further call to Apply shifts the element again.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace QuorinTitleSafe;

/// <summary>
/// The full screen and the part of it that is safe from notches, rounded corners and overscan, in screen pixels from
/// the bottom left. This machine has no platform layer for the insets: the built-in fallback reports none.
/// </summary>
public static class TitleSafeManager
{
    public const string kNativeDLL = "quorintitlesafe-lib";
    public const int kNoNativeImplementation = -10001;

    private static bool s_setUp;

    /// <summary>The insets of a platform that has them (left, right, top, bottom); none is the built-in fallback.</summary>
    public static Func<(int Left, int Right, int Top, int Bottom)>? Padding { get; set; }

    public static Rect FullScreenRegion
    {
        get
        {
            EnsureSetup();
            QuorinTitleSafe_GetFullScreenSize(out var width, out var height);
            return new Rect(0, 0, width, height);
        }
    }

    public static Rect TitleSafeRegion
    {
        get
        {
            var full = FullScreenRegion;
            QuorinTitleSafe_GetTitleSafePadding(out var left, out var right, out var top, out var bottom);
            // Y starts at the bottom inset because the origin is the bottom left. On a 2400 by
            // 1080 screen, insets of left 100, right 50, top 0 and bottom 40 give (100, 40, 2250,
            // 1040). Insets larger than the screen give a size of 0, not a negative one.
            return new Rect(full.X + left, full.Y + bottom, Math.Max(0, full.Width - left - right), Math.Max(0, full.Height - top - bottom));
        }
    }

    /// <summary>
    /// Returns 0 when a Padding delegate is set; EnsureSetup reports any other status as a failure.
    /// </summary>
    public static int QuorinTitleSafe_Setup()
    {
        if (Padding != null) return 0;
        Log.Warning("Platform does not currently have a native implementation for QuorinTitleSafe.");
        return kNoNativeImplementation;
    }

    public static void QuorinTitleSafe_GetFullScreenSize(out int width, out int height)
    {
        width = Screen.Width;
        height = Screen.Height;
    }

    public static void QuorinTitleSafe_GetTitleSafePadding(out int left, out int right, out int top, out int bottom)
    {
        (left, right, top, bottom) = Padding?.Invoke() ?? (0, 0, 0, 0);
    }

    // Once per run, as a class set-up: the warnings are said once.
    private static void EnsureSetup()
    {
        if (s_setUp) return;
        // Set before the attempt, so a failed set-up is not repeated. A Padding assigned later
        // still counts, as it is invoked on each read of the insets.
        s_setUp = true;
        int status = QuorinTitleSafe_Setup();
        if (status != 0) Log.Warning($"Failed to configure QuorinTitleSafe; returned error {status}.");
    }

    internal static void ResetForTests()
    {
        s_setUp = false;
        Padding = null;
    }
}

/// <summary>Pulls a UI element in from the screen edges by the title-safe insets, once when it starts.</summary>
public sealed class TitleSafeConstraint : Component
{
    [Serializable]
    public struct Constraint
    {
        public enum ConstraintSource { LeftPad = 0, RightPad = 1, TopPad = 2, BottomPad = 3 }

        /// <summary>
        /// Anchor targets move by a fraction of the full size, position targets by the distance
        /// itself.
        /// </summary>
        public enum ConstraintTarget { LeftAnchor = 0, RightAnchor = 1, TopAnchor = 2, BottomAnchor = 3, LeftPosition = 4, RightPosition = 5, TopPosition = 6, BottomPosition = 7 }

        public ConstraintSource Source;
        public ConstraintTarget Target;

        public Constraint(ConstraintSource source, ConstraintTarget target)
        {
            Source = source;
            Target = target;
        }
    }

    /// <summary>
    /// By default each inset moves the anchor on its own side. Null makes Apply do nothing.
    /// </summary>
    public Constraint[]? Constraints =
    [
        new(Constraint.ConstraintSource.LeftPad, Constraint.ConstraintTarget.LeftAnchor),
        new(Constraint.ConstraintSource.RightPad, Constraint.ConstraintTarget.RightAnchor),
        new(Constraint.ConstraintSource.TopPad, Constraint.ConstraintTarget.TopAnchor),
        new(Constraint.ConstraintSource.BottomPad, Constraint.ConstraintTarget.BottomAnchor),
    ];

    protected override void Start() => Apply();

    public void Apply()
    {
        if (Constraints == null || GetComponent<RectTransform>() is not { } rect) return;
        var full = TitleSafeManager.FullScreenRegion;
        var safe = TitleSafeManager.TitleSafeRegion;
        var scaler = GetComponentInParent<Canvas>()?.GetComponent<CanvasScaler>();
        if (scaler is { UIScaleMode: ScaleMode.ScaleWithScreenSize })
        {
            var r = scaler.ReferenceResolution;
            // Each axis has its own factor, 1 if the screen size is 0. With a reference width of
            // 1280 on 2400 pixels, an inset of 100 becomes about 53.3. The fraction stays 100 /
            // 2400, so scaling matters only to position targets.
            float sx = full.Width > 0 ? r.X / full.Width : 1f, sy = full.Height > 0 ? r.Y / full.Height : 1f;
            full = full with { Width = r.X, Height = r.Y };
            safe = new Rect(safe.X * sx, safe.Y * sy, safe.Width * sx, safe.Height * sy);
        }
        foreach (var c in Constraints) Move(rect, c, full, safe);
    }

    private static void Move(RectTransform rect, Constraint c, Rect full, Rect safe)
    {
        // Left and bottom distances come out positive, right and top negative, so adding them
        // moves each edge inwards: insets of 100 left and 50 right give +100 and -50.
        var (d, size) = c.Source switch
        {
            Constraint.ConstraintSource.LeftPad => (safe.XMin - full.XMin, full.Width),
            Constraint.ConstraintSource.RightPad => (safe.XMax - full.XMax, full.Width),
            Constraint.ConstraintSource.TopPad => (safe.YMax - full.YMax, full.Height),
            _ => (safe.YMin - full.YMin, full.Height),
        };
        float f = size != 0 ? d / size : 0f;
        // The target alone decides the axis and corner moved: the minimum for left and bottom, the
        // maximum for right and top.
        switch (c.Target)
        {
            case Constraint.ConstraintTarget.LeftAnchor: rect.AnchorMin += new Vector2(f, 0); break;
            case Constraint.ConstraintTarget.RightAnchor: rect.AnchorMax += new Vector2(f, 0); break;
            case Constraint.ConstraintTarget.TopAnchor: rect.AnchorMax += new Vector2(0, f); break;
            case Constraint.ConstraintTarget.BottomAnchor: rect.AnchorMin += new Vector2(0, f); break;
            case Constraint.ConstraintTarget.LeftPosition: rect.OffsetMin += new Vector2(d, 0); break;
            case Constraint.ConstraintTarget.RightPosition: rect.OffsetMax += new Vector2(d, 0); break;
            case Constraint.ConstraintTarget.TopPosition: rect.OffsetMax += new Vector2(0, d); break;
            case Constraint.ConstraintTarget.BottomPosition: rect.OffsetMin += new Vector2(0, d); break;
            default: break; // 8 and above name no target
        }
    }
}
