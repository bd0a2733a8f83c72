using System;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Ridgeline.Platform;

/// <summary>What a camera does to its part of the screen before drawing.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world. The host draws every enabled camera in order of <see cref="depth"/>, each into
/// its <see cref="rect"/> of the screen, showing the layers in <see cref="cullingMask"/>.
/// Screen points are in pixels from the bottom-left corner; viewport points run 0..1 over the camera's
/// rect; the z of a screen or viewport point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [KeptWhenReused] internal int _registryIndex = -1;
    private float? _aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    /// <summary>Layers drawn: bit n for layer n.</summary>
    public int cullingMask = -1;
    /// <summary>The part of the screen drawn into, 0..1 from the bottom-left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);
    public bool orthographic;
    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => World.Current.GetSystem<RenderRegistry>().MainCamera;

    /// <summary>Every enabled camera on an active object.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var reg = World.Current.GetSystem<RenderRegistry>();
            var n = allCamerasCount;
            var r = new Camera[n];
            int k = 0;
            foreach (var c in reg.Cameras) if (c.isActiveAndEnabled) r[k++] = c;
            return r;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in World.Current.GetSystem<RenderRegistry>().Cameras) if (c.isActiveAndEnabled) n++;
            return n;
        }
    }

    // ---- size ----

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.width * Screen.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.height * Screen.height));

    /// <summary>Width over height: the view's own unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (float)pixelWidth / pixelHeight;
        set => _aspect = value > 0f ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    // ---- matrices ----

    /// <summary>
    /// World to camera space: +X right, +Y up, +Z along the view (our left-handed axes), as a row-vector
    /// matrix (p * M). The host adds the flip to the graphics library's right-handed view.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            Matrix4x4.Invert(Matrix.TRS(t.position, t.rotation, Vector3.one), out var inv);
            return inv;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix.TRS(transform.position, transform.rotation, Vector3.one);

    /// <summary>
    /// Camera space (+Z forward) to clip space: x, y and z within ±w are on screen, z = -w at the near
    /// plane and +w at the far plane, w is the depth. Row-vector matrix (p * M).
    /// </summary>
    public Matrix4x4 projectionMatrix => Projection(fieldOfView, aspect, nearClipPlane, farClipPlane, orthographic, orthographicSize);

    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far, bool ortho = false, float orthoSize = 5f)
    {
        if (far <= near) far = near + 0.01f;
        float range = far - near;
        if (ortho)
        {
            float h = MathF.Max(1e-4f, orthoSize);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / range, 0,
                0, 0, -(far + near) / range, 1f);
        }
        float f = 1f / MathF.Tan(Mathf.Clamp(fovDegrees, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1f,
            0, 0, -2f * far * near / range, 0);
    }

    // ---- points and rays ----

    /// <summary>Screen pixels (from the bottom-left) and depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var pr = pixelRect;
        return new Vector3(pr.x + v.x * pr.width, pr.y + v.y * pr.height, v.z);
    }

    /// <summary>Viewport position (0..1 over the camera's rect) and depth of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var t = transform;
        var local = Quaternion.Inverse(t.rotation) * (position - t.position);
        float depthAlong = local.z;
        float ndcX, ndcY;
        if (orthographic)
        {
            float h = MathF.Max(1e-4f, orthographicSize);
            ndcX = local.x / (h * aspect);
            ndcY = local.y / h;
        }
        else
        {
            float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float w = MathF.Abs(depthAlong) < 1e-7f ? 1e-7f : depthAlong;
            ndcX = local.x / (w * tanHalf * aspect);
            ndcY = local.y / (w * tanHalf);
        }
        return new Vector3(ndcX * 0.5f + 0.5f, ndcY * 0.5f + 0.5f, depthAlong);
    }

    /// <summary>The world point under a screen pixel, <paramref name="position"/>.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var pr = pixelRect;
        return ViewportToWorldPoint(new Vector3((position.x - pr.x) / MathF.Max(1f, pr.width), (position.y - pr.y) / MathF.Max(1f, pr.height), position.z));
    }

    /// <summary>The world point under a viewport position, <paramref name="position"/>.z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var local = ViewportToCameraSpace(position.x, position.y, position.z);
        var t = transform;
        return t.position + t.rotation * local;
    }

    /// <summary>The ray from the near plane through a screen pixel (the z of the point is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var pr = pixelRect;
        return ViewportPointToRay(new Vector3((position.x - pr.x) / MathF.Max(1f, pr.width), (position.y - pr.y) / MathF.Max(1f, pr.height), 0f));
    }

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position.x, position.y, 0f));

    /// <summary>The ray from the near plane through a viewport position.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var t = transform;
        var rot = t.rotation;
        if (orthographic)
        {
            var nearLocal = ViewportToCameraSpace(position.x, position.y, nearClipPlane);
            return new Ray(t.position + rot * nearLocal, rot * Vector3.forward);
        }
        var onNear = ViewportToCameraSpace(position.x, position.y, nearClipPlane);
        return new Ray(t.position + rot * onNear, rot * onNear.normalized);
    }

    private Vector3 ViewportToCameraSpace(float vx, float vy, float z)
    {
        float ndcX = vx * 2f - 1f, ndcY = vy * 2f - 1f;
        if (orthographic)
        {
            float h = MathF.Max(1e-4f, orthographicSize);
            return new Vector3(ndcX * h * aspect, ndcY * h, z);
        }
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(ndcX * tanHalf * aspect * z, ndcY * tanHalf * z, z);
    }

    // ---- registration ----

    internal protected override void OnAttached() => gameObject.world.GetSystem<RenderRegistry>().Add(this);
    internal protected override void OnDetached() => gameObject.world.FindSystem<RenderRegistry>()?.Remove(this);
}
