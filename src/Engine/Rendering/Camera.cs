namespace DeadshotOps.Engine;

/// <summary>What a camera does to the picture before drawing its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>Draw the scene's sky behind everything.</summary>
    Skybox,

    /// <summary>Fill with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keep the picture, clear only depth: an overlay such as the weapon camera.</summary>
    Depth,

    /// <summary>Keep picture and depth.</summary>
    Nothing,
}

/// <summary>
/// A perspective view of the world. Enabled cameras draw in ascending <see cref="depth"/>; each draws the objects
/// whose layer is in its <see cref="cullingMask"/>. Viewport points run 0..1 from the bottom-left of the screen,
/// screen points are pixels from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fov = 60f;
    private float near = 0.3f;
    private float far = 1000f;
    private float depthValue;
    private float? aspectOverride;
    private RenderRegistry? registry;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = LayerMask.Everything;

    /// <summary>Vertical field of view in degrees (kept within 1..179).</summary>
    public float fieldOfView
    {
        get => fov;
        set
        {
            if (!float.IsFinite(value))
            {
                Debug.LogWarning("Camera '" + name + "': field of view " + value + " ignored.");
                return;
            }
            fov = Mathf.Clamp(value, 1f, 179f);
        }
    }

    public float nearClipPlane
    {
        get => near;
        set => near = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    public float farClipPlane
    {
        get => far;
        set => far = float.IsFinite(value) && value > near ? value : near + 1f;
    }

    /// <summary>Draw order: higher draws later, on top.</summary>
    public float depth
    {
        get => depthValue;
        set
        {
            depthValue = value;
            registry?.CameraChanged();
        }
    }

    /// <summary>Width over height; the screen's unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride.HasValue) return aspectOverride.Value;
            var p = gameObject.World.Platform;
            return p.ScreenHeight > 0 ? (float)p.ScreenWidth / p.ScreenHeight : 1f;
        }
        set => aspectOverride = float.IsFinite(value) && value > 0f ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    public int pixelWidth => gameObject.World.Platform.ScreenWidth;
    public int pixelHeight => gameObject.World.Platform.ScreenHeight;

    /// <summary>World to camera space: +Z ahead of the camera, +X to its right, +Y up (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return RenderMath.ViewMatrix(t.position, t.rotation);
        }
    }

    // ---- points and rays ----

    /// <summary>x, y in 0..1 from the bottom-left; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = transform;
        // the inverse rotation of a unit quaternion is its conjugate: no matrix inverse per point
        var local = Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
        return RenderMath.CameraToViewport(local, fov, aspect);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y), <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = RenderMath.ViewportToCamera(viewport, fov, aspect);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(pixelWidth > 0 ? screen.X / pixelWidth : 0f, pixelHeight > 0 ? screen.Y / pixelHeight : 0f, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>A ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dirLocal = RenderMath.ViewportToCamera(new Vector3(viewport.X, viewport.Y, 1f), fov, aspect);
        var rot = transform.rotation;
        var dir = Vector3.Transform(dirLocal, rot);
        return new Ray(transform.position + dir * near, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    // ---- the camera list ----

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(gameObject);
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => RenderRegistry.Current.main;

    /// <summary>Every enabled camera (a new array; use <see cref="GetAllCameras"/> in per-frame code).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = RenderRegistry.Current.Cameras;
            var result = new Camera[list.Count];
            for (var i = 0; i < result.Length; i++) result[i] = list[i];
            return result;
        }
    }

    public static int allCamerasCount => RenderRegistry.Current.Cameras.Count;

    /// <summary>Fills <paramref name="buffer"/> with enabled cameras; returns how many (at most its length).</summary>
    public static int GetAllCameras(Camera[] buffer)
    {
        var list = RenderRegistry.Current.Cameras;
        var n = Math.Min(buffer.Length, list.Count);
        for (var i = 0; i < n; i++) buffer[i] = list[i];
        return n;
    }
}
