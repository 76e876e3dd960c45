using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>A sword holder steered by an on-screen joystick: it drifts within ±3 units and tilts towards the stick.</summary>
public sealed class swordController : Component
{
    public Joystick joystick;
    public float moveSpeed;
    public float rotationSpeed;

    /// <summary>How far the holder may drift from the origin on each axis.</summary>
    public const float Reach = 3f;

    protected override void Update()
    {
        float h = joystick != null ? joystick.Horizontal : 0f;
        float v = joystick != null ? joystick.Vertical : 0f;
        var p = transform.position;
        float x = Math.Clamp(p.X + h * Time.deltaTime * moveSpeed, -Reach, Reach);
        float y = Math.Clamp(p.Y + v * Time.deltaTime * moveSpeed, -Reach, Reach);
        transform.position = new Vector3(x, y, 0f);

        var axis = new Vector3(90f, v * 60f, h * 60f);
        var target = axis.LengthSquared() > 0f
            ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), 60f * MathX.Deg2Rad)
            : Quaternion.Identity;
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, target, Math.Clamp(rotationSpeed * Time.deltaTime, 0f, 1f)));
    }
}
