using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// A camera's matrices in System.Numerics (row-vector) form, built for OpenGL clip space. The engine
/// is left-handed and OpenGL right-handed, so the view mirrors Z; that also flips triangle winding,
/// which is why the renderer culls GL front faces.
/// </summary>
internal readonly struct ViewProjection
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private ViewProjection(Matrix4x4 view, Matrix4x4 projection, Vector3 position, float nearPlane)
    {
        View = view;
        Projection = projection;
        ViewProj = view * projection;
        Position = position;
        NearPlane = nearPlane;
        Frustum = Frustum.FromMatrix(ViewProj);
    }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProj { get; }

    public Vector3 Position { get; }

    public float NearPlane { get; }

    public Frustum Frustum { get; }

    /// <summary>A perspective camera at position looking along rotation's +Z, vertical fov in degrees.</summary>
    public static ViewProjection Perspective(Vector3 position, Quaternion rotation, float fovDegrees, float aspect,
        float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-2f);
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * Mathf.Deg2Rad / 2f);
        var projection = new Matrix4x4(
            f / MathF.Max(aspect, 1e-3f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
        return new ViewProjection(ViewOf(position, rotation), projection, position, near);
    }

    /// <summary>An orthographic box centred on position, looking along rotation's +Z.</summary>
    public static ViewProjection Orthographic(Vector3 position, Quaternion rotation, float halfSize, float halfDepth)
    {
        var projection = new Matrix4x4(
            1f / halfSize, 0, 0, 0,
            0, 1f / halfSize, 0, 0,
            0, 0, -1f / halfDepth, 0,
            0, 0, 0, 1);
        return new ViewProjection(ViewOf(position, rotation), projection, position, -halfDepth);
    }

    /// <summary>Screen pixels (y down) of a world point, and its distance in front of the camera; false behind it.</summary>
    public bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProj);
        depth = clip.W;
        if (clip.W <= NearPlane)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }

    private static Matrix4x4 ViewOf(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view * MirrorZ;
    }
}
