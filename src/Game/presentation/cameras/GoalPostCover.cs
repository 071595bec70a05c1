using System.Numerics;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// How much of a view the goal posts' uprights and pads take, 0..1, by the screen rectangles of their boxes: what a
/// camera that follows play keeps small, and what the view report measures.
/// </summary>
public static class GoalPostCover
{
    public const float kPostHalfWidth = 2.8f;
    public const float kPostHeight = 16f;

    public static float Of(Camera camera, float tryLine) =>
        Of(camera.WorldToCameraMatrix, camera.FieldOfView, camera.Aspect, tryLine);

    /// <summary>The cover a camera at this pose would see, before it moves there.</summary>
    public static float Of(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float tryLine)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(m, out var worldToCamera);
        return Of(worldToCamera, fieldOfView, aspect, tryLine);
    }

    private static float Of(Matrix4x4 worldToCamera, float fieldOfView, float aspect, float tryLine)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float cover = 0f;
        for (int end = 0; end < 2; end++)
            for (int side = 0; side < 2; side++)
            {
                var foot = new Vector3(side == 0 ? -kPostHalfWidth : kPostHalfWidth, 0f, end == 0 ? -tryLine : tryLine);
                cover += BoxCover(worldToCamera, f, aspect, foot, new Vector3(0.1f, kPostHeight, 0.1f));
                cover += BoxCover(worldToCamera, f, aspect, foot, new Vector3(0.25f, 2f, 0.25f));
            }
        return MathF.Min(1f, cover);
    }

    private static float BoxCover(Matrix4x4 worldToCamera, float f, float aspect, Vector3 foot, Vector3 half)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int inFront = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = foot + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? 0f : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var c = Vector3.Transform(corner, worldToCamera);
            if (c.Z <= 0.05f) continue;
            inFront++;
            float x = 0.5f + 0.5f * c.X * f / aspect / c.Z, y = 0.5f + 0.5f * c.Y * f / c.Z;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (inFront == 0) return 0f;
        float w = MathF.Min(x1, 1f) - MathF.Max(x0, 0f), h = MathF.Min(y1, 1f) - MathF.Max(y0, 0f);
        return w > 0f && h > 0f ? w * h : 0f;
    }
}
