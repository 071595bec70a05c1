/*
 * Moves points between a UI rect's own space, its parent's and the world.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

public static class RectTransformExtensions
{
    /// <summary>The world position of the rect's centre, whatever its pivot.</summary>
    public static Vector3 GetRectTransformWorldPoint(this RectTransform rectTransform)
    {
        var size = rectTransform.Size;
        // The pivot is a fraction of the size, so a pivot X of 0 with a width of 200 moves the
        // point 100 along X.
        var local = rectTransform.Transform.LocalPosition
            + new Vector3((0.5f - rectTransform.Pivot.X) * size.X, (0.5f - rectTransform.Pivot.Y) * size.Y, 0f);
        var parent = rectTransform.Transform.Parent;
        // Without a parent, local and world position are the same.
        return parent != null ? parent.TransformPoint(local) : local;
    }

    public static Vector3 GetWorldPointInRectTransform(this RectTransform rectTransform, Vector3 worldPoint) =>
        rectTransform.Transform.InverseTransformPoint(worldPoint);
}

/// <summary>A control that shows a whole number.</summary>
public abstract class NumericControl : Component
{
    public virtual void SetValue(int value) { }
}
