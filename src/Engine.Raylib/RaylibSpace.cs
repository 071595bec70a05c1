using System.Numerics;

namespace Gainline.Engine.Raylib;

/// <summary>
/// The one place where engine space (left-handed, +Z forward) meets Raylib/OpenGL space (right-handed): Z is negated.
/// Matrices come out in Raylib's layout (column vectors, as <c>rlSetMatrix*</c> and <c>DrawMesh</c> expect).
/// The picture is the same either way, so the on-screen winding of engine front faces (clockwise) is reversed when
/// meshes are uploaded.
/// </summary>
public static class RaylibSpace
{
    static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Engine object-to-world (row vectors) to the Raylib model matrix.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * s_flipZ);

    /// <summary>View matrix for a camera at <paramref name="position"/> looking along <paramref name="forward"/> (engine space).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Vector3 forward, Vector3 up)
    {
        var p = ToRaylib(position);
        var view = Matrix4x4.CreateLookAt(p, p + ToRaylib(forward), ToRaylib(up));
        return Matrix4x4.Transpose(view);
    }

    /// <summary>OpenGL perspective (depth -1..1) for a vertical field of view in degrees: the engine's own projection
    /// applied after turning Raylib's view space (looking down -Z) back into the engine's (looking down +Z).</summary>
    public static Matrix4x4 ProjectionMatrix(float fovDegrees, float aspect, float near, float far) =>
        Matrix4x4.Transpose(s_flipZ * Rendering.Camera.Perspective(fovDegrees, aspect, near, far));

    /// <summary>Projects an engine-space point through Raylib-layout matrices to normalised device coordinates.</summary>
    public static Vector3 ToNdc(Vector3 enginePoint, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection)
    {
        // Raylib layout is column-vector: clip = P * V * M * p, i.e. p * M^T * V^T * P^T in row form.
        var clip = Vector4.Transform(new Vector4(enginePoint, 1), Matrix4x4.Transpose(model) * Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>Index order for GL: each engine triangle (a, b, c) becomes (a, c, b).</summary>
    public static void ReverseWinding(ReadOnlySpan<int> engine, Span<int> gl)
    {
        for (int i = 0; i + 2 < engine.Length; i += 3)
        {
            gl[i] = engine[i]; gl[i + 1] = engine[i + 2]; gl[i + 2] = engine[i + 1];
        }
    }
}
