using System.Numerics;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// The part of the sun's view one frame's shadow map covers: the rectangle of light space around the
/// surfaces the camera sees within <see cref="Distance"/> metres, cut to the view's own slice and to a
/// square of <see cref="MaxSide"/> metres ahead of the camera. Texels keep one size (the map's texels over
/// <see cref="MaxSide"/>) and the rectangle's edges sit on whole texels of a grid fixed in light space,
/// so shadows neither shimmer as the camera moves nor change sharpness as the rectangle grows or
/// shrinks; the map is drawn only in the corner of texels the rectangle needs.
/// </summary>
internal struct ShadowFit
{
    /// <summary>Side of the largest square covered, in metres (centred <see cref="AheadOfCamera"/> metres ahead of the camera).</summary>
    public const float MaxSide = 110f;

    /// <summary>How far ahead of the camera the largest square's centre lies, in metres.</summary>
    public const float AheadOfCamera = 33f;

    /// <summary>Surfaces farther than this from the camera (metres) get no shadow.</summary>
    public const float Distance = 90f;

    /// <summary>How far behind the covered surfaces, towards the sun, casters are looked for (metres).</summary>
    public const float LightBack = 350f;

    /// <summary>Depth range of the light's view behind the surfaces (metres).</summary>
    public const float LightAhead = 137.5f;

    private readonly Vector3 _right, _up, _forward;
    private float _x0, _x1, _y0, _y1;

    /// <summary>Starts a fit for a sun shining along <paramref name="sunDirection"/> (unit length).</summary>
    public ShadowFit(Vector3 sunDirection)
    {
        var basis = ClipSpace.LookAlong(Vector3.Zero, sunDirection);
        _right = new Vector3(basis.M11, basis.M21, basis.M31);
        _up = new Vector3(basis.M12, basis.M22, basis.M32);
        _forward = sunDirection;
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
    }

    /// <summary>True once a surface was added.</summary>
    public readonly bool HasReceivers => _x0 <= _x1;

    /// <summary>Adds a surface the camera sees: its bounding sphere.</summary>
    public void AddReceiver(Vector3 centre, float radius)
    {
        float x = Vector3.Dot(centre, _right), y = Vector3.Dot(centre, _up);
        _x0 = MathF.Min(_x0, x - radius);
        _x1 = MathF.Max(_x1, x + radius);
        _y0 = MathF.Min(_y0, y - radius);
        _y1 = MathF.Max(_y1, y + radius);
    }

    /// <summary>
    /// The map's placement for a camera at <paramref name="camPos"/> turned by <paramref name="camRot"/>
    /// (vertical field of view in degrees, aspect, near plane in metres) and a map of
    /// <paramref name="mapSize"/>² texels; false when no surface needs a shadow.
    /// </summary>
    public readonly bool Place(Vector3 camPos, Quaternion camRot, float fovDegrees, float aspect, float near, int mapSize, out ShadowPlacement placement)
    {
        placement = default;
        if (!HasReceivers) return false;
        float x0 = _x0, x1 = _x1, y0 = _y0, y1 = _y1;

        // The view's slice out to the shadow distance.
        float ty = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f), tx = ty * MathF.Max(aspect, 1e-4f);
        float fx0 = float.MaxValue, fx1 = float.MinValue, fy0 = float.MaxValue, fy1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            float z = (k & 4) != 0 ? Distance : MathF.Max(near, 1e-3f);
            var local = new Vector3((k & 1) != 0 ? tx * z : -tx * z, (k & 2) != 0 ? ty * z : -ty * z, z);
            var p = camPos + Vector3.Transform(local, camRot);
            float x = Vector3.Dot(p, _right), y = Vector3.Dot(p, _up);
            fx0 = MathF.Min(fx0, x); fx1 = MathF.Max(fx1, x);
            fy0 = MathF.Min(fy0, y); fy1 = MathF.Max(fy1, y);
        }

        // The largest square, ahead of the camera.
        var ahead = camPos + Vector3.Transform(Vector3.UnitZ, camRot) * AheadOfCamera;
        float ax = Vector3.Dot(ahead, _right), ay = Vector3.Dot(ahead, _up), half = MaxSide * 0.5f;

        x0 = MathF.Max(x0, MathF.Max(fx0, ax - half));
        x1 = MathF.Min(x1, MathF.Min(fx1, ax + half));
        y0 = MathF.Max(y0, MathF.Max(fy0, ay - half));
        y1 = MathF.Min(y1, MathF.Min(fy1, ay + half));
        if (x0 >= x1 || y0 >= y1) return false;

        // Whole texels of a grid fixed in light space.
        float texel = MaxSide / mapSize;
        float gx0 = MathF.Floor(x0 / texel) * texel, gy0 = MathF.Floor(y0 / texel) * texel;
        int width = Math.Clamp((int)MathF.Ceiling((x1 - gx0) / texel), 1, mapSize);
        int height = Math.Clamp((int)MathF.Ceiling((y1 - gy0) / texel), 1, mapSize);
        float hx = width * texel * 0.5f, hy = height * texel * 0.5f;
        float cz = Vector3.Dot(camPos, _forward);
        var eye = _right * (gx0 + hx) + _up * (gy0 + hy) + _forward * (cz - LightBack);
        float far = LightBack + LightAhead;
        var view = ClipSpace.LookAlong(eye, _forward);
        var proj = ClipSpace.Orthographic(hx, hy, 0.5f, far);
        var lightViewProj = view * proj;

        // The shaders read the map in texture coordinates of the whole texture, of which the rectangle is the corner.
        float kx = width / (float)mapSize, ky = height / (float)mapSize;
        var toCorner = new Matrix4x4(
            kx, 0f, 0f, 0f,
            0f, ky, 0f, 0f,
            0f, 0f, 1f, 0f,
            kx - 1f, ky - 1f, 0f, 1f);
        placement = new ShadowPlacement(lightViewProj, lightViewProj * toCorner, width, height, new Vector2(kx, ky), texel, far,
            _right, _up, _forward, gx0, gx0 + 2f * hx, gy0, gy0 + 2f * hy, cz - LightBack);
        return true;
    }
}

/// <summary>
/// Where one frame's shadow map lies: the light's view-projection for drawing it (into the
/// <see cref="Width"/> × <see cref="Height"/> corner of the map), the one for looking it up in texture
/// coordinates, the part of the texture in use, the texel size and depth range in metres.
/// </summary>
internal readonly record struct ShadowPlacement(Matrix4x4 LightViewProj, Matrix4x4 Lookup, int Width, int Height, Vector2 Limit,
    float Texel, float Far, Vector3 Right, Vector3 Up, Vector3 Forward, float X0, float X1, float Y0, float Y1, float Z0)
{
    /// <summary>Whether a sphere can throw a shadow into the map: inside the rectangle across the light and within its depth.</summary>
    public bool Casts(Vector3 centre, float radius)
    {
        float x = Vector3.Dot(centre, Right), y = Vector3.Dot(centre, Up), z = Vector3.Dot(centre, Forward) - Z0;
        return x + radius >= X0 && x - radius <= X1 && y + radius >= Y0 && y - radius <= Y1 && z + radius >= 0f && z - radius <= Far;
    }
}
