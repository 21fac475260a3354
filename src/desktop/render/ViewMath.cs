using System.Numerics;

namespace Tarnwick.Desktop.Render;

/// <summary>
/// Camera matrices, in System.Numerics' row-vector convention (v' = v · M). The world is left-handed (+x right, +y up,
/// +z forward) while OpenGL's eye space is right-handed and looks down −z, so the view flips z: that turns the camera's
/// forward into OpenGL's and keeps world +x on the right of the screen. A flip mirrors, so triangles that face the
/// camera arrive clockwise and the renderer culls OpenGL "front" faces instead of back faces.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camera = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camera, out var inverse);
        return inverse * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>OpenGL clip space (depth −1..1) from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        if (aspect <= 0) aspect = 1;
        near = MathF.Max(near, 0.001f);
        if (far <= near) far = near + 1;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Window pixels (origin top left, y down) of a world point, or null when it is behind the camera.</summary>
    public static Vector2? ToScreen(Vector3 world, in Matrix4x4 viewProjection, Vector2 window)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        if (clip.W <= 1e-6f) return null;
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * window.X, (0.5f - clip.Y / clip.W * 0.5f) * window.Y);
    }
}

/// <summary>The six planes of a view, for skipping shapes that cannot be seen.</summary>
public struct Frustum
{
    Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Norm(c3 + c0); right = Norm(c3 - c0);
        bottom = Norm(c3 + c1); top = Norm(c3 - c1);
        near = Norm(c3 + c2); far = Norm(c3 - c2);
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    public readonly bool SphereVisible(Vector3 c, float r) =>
        Dist(left, c) >= -r && Dist(right, c) >= -r && Dist(bottom, c) >= -r &&
        Dist(top, c) >= -r && Dist(near, c) >= -r && Dist(far, c) >= -r;

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
