using System.Numerics;

namespace Tempered.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A perspective (or orthographic) view drawn into <see cref="rect"/>, a viewport in fractions of the screen
/// (origin bottom-left). Cameras draw in <see cref="depth"/> order. The camera looks along its +Z axis, y up,
/// x to the right; its matrices map to the usual clip space (x, y, z in -1..1, near plane at -1).
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public bool orthographic;
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;
    public Rect rect = new(0f, 0f, 1f, 1f);
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = Color.Hex("#1E1816");
    /// <summary>Layers drawn (bit n for layer n).</summary>
    public int cullingMask = ~0;

    internal override void EngineEnable() => World.Current.rendering.cameras.Add(this);
    internal override void EngineDisable() => World.Current.rendering.cameras.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera main
    {
        get
        {
            var cams = World.Current.rendering.cameras;
            foreach (var c in cams) if (c.CompareTag("MainCamera")) return c;
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>
    /// The viewport in reference-canvas units: <see cref="rect"/> cut to the screen. A rectangle reaching past
    /// an edge loses the part outside, and the view keeps its vertical field of view inside what is left
    /// (so a view slid half off the screen shows its middle in the half that remains, unsquashed).
    /// </summary>
    public Rect pixelRect
    {
        get
        {
            float x0 = Math.Clamp(rect.x, 0f, 1f), x1 = Math.Clamp(rect.x + rect.width, 0f, 1f);
            float y0 = Math.Clamp(rect.y, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
            return new(x0 * RectTransform.ReferenceWidth, y0 * RectTransform.ReferenceHeight,
                (x1 - x0) * RectTransform.ReferenceWidth, (y1 - y0) * RectTransform.ReferenceHeight);
        }
    }

    public float aspect
    {
        get { var r = pixelRect; return r.height > 0 ? r.width / r.height : 1f; }
    }

    /// <summary>World to camera space (row vectors: v * M).</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (row vectors), the camera looking along +Z.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float fy = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
            float fx = fy / aspect;
            return new Matrix4x4(
                fx, 0, 0, 0,
                0, fy, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>
    /// A world point to the reference canvas (x, y) with z the distance in front of the camera
    /// (negative: behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, viewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = orthographic ? 1f : (MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W);
        float nx = clip.X / w, ny = clip.Y / w;
        var r = pixelRect;
        return new Vector3(r.x + (nx * 0.5f + 0.5f) * r.width, r.y + (ny * 0.5f + 0.5f) * r.height, v.Z);
    }

    /// <summary>A reference-canvas point (x, y) at distance z in front of the camera, back into the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        float nx = (screen.X - r.x) / r.width * 2f - 1f;
        float ny = (screen.Y - r.y) / r.height * 2f - 1f;
        Vector3 camPoint;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            camPoint = new Vector3(nx * w, ny * h, screen.Z);
        }
        else
        {
            float fy = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
            float fx = fy / aspect;
            camPoint = new Vector3(nx / fx * screen.Z, ny / fy * screen.Z, screen.Z);
        }
        var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        return Vector3.Transform(camPoint, world);
    }

    /// <summary>Whether a reference-canvas point lies inside this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 p) => pixelRect.Contains(p);
}
