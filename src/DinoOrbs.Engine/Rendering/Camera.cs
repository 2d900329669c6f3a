namespace DinoOrbs.Engine;

/// <summary>
/// A perspective camera looking along its forward (+z) axis. Screen points are pixels with the
/// origin at the bottom-left; the z of a projected point is its depth in front of the camera.
/// The main camera is the one on the object "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 2000f;
    public Color backgroundColor = Color.FromHex(0x1E2A38);

    public const string MainCameraName = "MainCamera";

    public static Camera? main => World.Current is { } w ? FindMain(w) : null;

    // Panels, the hover and the bot ask for it many times a frame.
    internal static Camera? FindMain(World world)
    {
        int stamp = world.Stamps.Names;
        if (world._mainCamera.TryGet(stamp, out var cam) && (cam == null || !cam.IsDestroyed)) return cam;
        return world._mainCamera.Set(stamp, world.Find(MainCameraName)?.GetComponent<Camera>());
    }

    public int pixelWidth => gameObject.World.ScreenWidth;
    public int pixelHeight => gameObject.World.ScreenHeight;
    public float aspect => pixelHeight == 0 ? 1 : (float)pixelWidth / pixelHeight;

    /// <summary>World to camera space: the inverse of the camera's unscaled world transform.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Panels project through the camera every frame while it mostly stands still.
            var rot = transform.rotation;
            var pos = transform.position;
            if (_viewMade && rot.Equals(_viewRot) && pos.Equals(_viewPos)) return _view;
            var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            _view = Matrix4x4.Invert(world, out var v) ? v : Matrix4x4.Identity;
            _viewRot = rot;
            _viewPos = pos;
            _viewMade = true;
            return _view;
        }
    }

    private Matrix4x4 _view, _projection;
    private Quaternion _viewRot;
    private Vector3 _viewPos;
    private bool _viewMade, _projectionMade;
    private float _projFov, _projNear, _projFar, _projAspect;

    /// <summary>Camera space to clip space, depth -1 at the near plane and 1 at the far plane (row vectors).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float a = aspect;
            if (_projectionMade && _projFov.Equals(fieldOfView) && _projNear.Equals(nearClipPlane) && _projFar.Equals(farClipPlane) && _projAspect.Equals(a))
                return _projection;
            float ys = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
            float xs = ys / a;
            float n = nearClipPlane, f = farClipPlane;
            _projFov = fieldOfView;
            _projNear = n;
            _projFar = f;
            _projAspect = a;
            _projectionMade = true;
            return _projection = new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(pixelWidth / 2f, pixelHeight / 2f, 0);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1) / 2 * pixelWidth, (ny + 1) / 2 * pixelHeight, view.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / pixelWidth * 2 - 1, ny = screen.Y / pixelHeight * 2 - 1;
        float ys = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
        var dirCam = new Vector3(nx * ys * aspect, ny * ys, 1);
        var dirWorld = Vector3.Transform(dirCam, transform.rotation);
        var origin = transform.position + Vector3.Normalize(dirWorld) * nearClipPlane;
        return new Ray(origin, dirWorld);
    }
}
