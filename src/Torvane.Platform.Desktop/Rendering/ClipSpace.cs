using System.Numerics;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// Where the engine's left-handed space meets OpenGL. This is the one place that deals with it.
/// <para>
/// The engine: X right, Y up, Z forward (left-handed), matrices for row vectors (p' = p · M), a
/// triangle's front is where its corners run clockwise. OpenGL's customary eye space is right-handed
/// and looks down -Z. We never use that eye space: the view matrix keeps the engine's handedness
/// (camera space is X right, Y up, Z forward), and the projection below takes +Z as the depth axis
/// (w = +z), which is the mirror of Z that a right-handed projection would do. Clip space, NDC and the
/// window then agree with the engine without any other flip: right stays right, up stays up.
/// </para>
/// <para>
/// Two consequences: fronts look clockwise in the window, so the 3D pass culls the faces OpenGL calls
/// front (<see cref="CullFrontFacesOfGl"/>); and GLSL gets the transpose of each matrix (column vectors),
/// which every uniform upload does through <see cref="ForShader"/>.
/// </para>
/// </summary>
internal static class ClipSpace
{
    /// <summary>rlgl's code for culling the faces OpenGL counts as front (counter-clockwise ones).</summary>
    public const int CullFrontFacesOfGl = 0;

    /// <summary>rlgl's code for the usual culling of OpenGL's back faces (2D drawing expects it).</summary>
    public const int CullBackFacesOfGl = 1;

    /// <summary>World to camera space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>A view looking along <paramref name="forward"/> from <paramref name="eye"/>.</summary>
    public static Matrix4x4 LookAlong(Vector3 eye, Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        return new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(forward, eye), 1f);
    }

    /// <summary>Perspective projection of camera space (+Z forward) to OpenGL clip space (depth -1 at near, 1 at far).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 180f;
        float sy = 1f / MathF.Tan(fov * 0.5f);
        float sx = sy / MathF.Max(aspect, 1e-4f);
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near * 1.01f);
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            sx, 0f, 0f, 0f,
            0f, sy, 0f, 0f,
            0f, 0f, a, 1f,
            0f, 0f, b, 0f);
    }

    /// <summary>Orthographic projection of a light's space: x within ±<paramref name="halfWidth"/>, y within ±<paramref name="halfHeight"/>, z from near to far.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        float a = 2f / (far - near);
        return new Matrix4x4(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, a, 0f,
            0f, 0f, -near * a - 1f, 1f);
    }

    /// <summary>
    /// The window pixels a sphere can cover (OpenGL window coordinates: x from the left, y from the
    /// bottom), from the corners of the cube around it: the whole window when the cube reaches behind the
    /// camera, false when it lies wholly off the window.
    /// </summary>
    public static bool ScreenRect(Vector3 centre, float radius, in Matrix4x4 viewProj, int width, int height, out int x, out int y, out int w, out int h)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool behind = false;
        for (int k = 0; k < 8 && !behind; k++)
        {
            var corner = centre + new Vector3((k & 1) != 0 ? radius : -radius, (k & 2) != 0 ? radius : -radius, (k & 4) != 0 ? radius : -radius);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProj);
            if (clip.W <= 1e-3f) { behind = true; break; }
            float nx = clip.X / clip.W, ny = clip.Y / clip.W;
            minX = MathF.Min(minX, nx); maxX = MathF.Max(maxX, nx);
            minY = MathF.Min(minY, ny); maxY = MathF.Max(maxY, ny);
        }
        if (behind) { minX = minY = -1f; maxX = maxY = 1f; }
        int x0 = (int)MathF.Floor((Math.Clamp(minX, -1f, 1f) * 0.5f + 0.5f) * width);
        int x1 = (int)MathF.Ceiling((Math.Clamp(maxX, -1f, 1f) * 0.5f + 0.5f) * width);
        int y0 = (int)MathF.Floor((Math.Clamp(minY, -1f, 1f) * 0.5f + 0.5f) * height);
        int y1 = (int)MathF.Ceiling((Math.Clamp(maxY, -1f, 1f) * 0.5f + 0.5f) * height);
        x = x0; y = y0; w = x1 - x0; h = y1 - y0;
        return w > 0 && h > 0;
    }

    /// <summary>A matrix as the shaders (and raylib's matrix calls) expect it: for column vectors.</summary>
    public static Matrix4x4 ForShader(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>Six planes of a view volume, for culling bounding spheres.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>The planes of the view-projection <paramref name="m"/> (row vectors, OpenGL clip depth).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1), _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2), _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3), _far = Normalize(c4 - c3),
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 c, float r) =>
        Dist(_left, c) >= -r && Dist(_right, c) >= -r && Dist(_bottom, c) >= -r &&
        Dist(_top, c) >= -r && Dist(_near, c) >= -r && Dist(_far, c) >= -r;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
