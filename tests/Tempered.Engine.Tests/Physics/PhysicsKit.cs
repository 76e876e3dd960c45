/*
 * Builds the scenes of the physics tests and records the trigger callbacks raised in them. The
 * component builders in Kit each add one component and return it, while Fruit and Blade chain them
 * into tagged, ready-made objects. A test then advances its World with Run, and the physics steps
 * inside those frames call back into the TriggerLog that Log attached. TriggerLog keeps colliders
 * and step numbers in parallel lists, so entry i of enterSteps belongs to entry i of entered. It
 * reads the step from World.Current, so the world under test has to be the current one.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Physics;

/// <summary>Records the trigger callbacks its object receives, with the physics step each arrived in.</summary>
public sealed class TriggerLog : Component, ITriggerExit2DHandler
{
    public readonly List<Collider2D> entered = new();
    public readonly List<Collider2D> exited = new();
    public readonly List<long> enterSteps = new();
    public readonly List<long> exitSteps = new();
    public Action<Collider2D> onEnter;

    /// <summary>
    /// Both lists are filled before onEnter runs, so the event stays on record even when the hook
    /// throws or destroys objects.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        entered.Add(other);
        enterSteps.Add(World.Current.physics.stepCount);
        onEnter?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        exited.Add(other);
        exitSteps.Add(World.Current.physics.stepCount);
    }
}

/// <summary>Small builders so each test reads as its scene.</summary>
internal static class Kit
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Frames are not physics steps: at 60 steps a second a frame of 1/30 s runs two, while frames
    /// of 1/120 s need two for one step.
    /// </summary>
    public static void Run(this World w, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) w.Frame(dt);
    }

    public static GameObject Obj(string name, float x, float y, float z = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, z);
        return go;
    }

    public static Rigidbody2D Body(this GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravityScale = 1f)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = gravityScale;
        return rb;
    }

    public static CircleCollider2D Circle(this GameObject go, float radius, bool trigger = false)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static CapsuleCollider2D Capsule(this GameObject go, float width, float height, bool trigger = false,
        CapsuleDirection2D direction = CapsuleDirection2D.Vertical)
    {
        var c = go.AddComponent<CapsuleCollider2D>();
        c.size = new Vector2(width, height);
        c.direction = direction;
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider2D Box(this GameObject go, float width, float height, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.size = new Vector2(width, height);
        c.isTrigger = trigger;
        return c;
    }

    public static TriggerLog Log(this GameObject go) => go.AddComponent<TriggerLog>();

    /// <summary>A fruit: a dynamic circle that does not fall, so it stays where the test put it.</summary>
    public static GameObject Fruit(float x, float y, float radius = 0.3f, bool trigger = false)
    {
        var go = Obj("fruit", x, y);
        go.tag = "Fruit";
        go.Body(gravityScale: 0f);
        go.Circle(radius, trigger);
        return go;
    }

    /// <summary>A blade: a kinematic trigger capsule lying along X, moved by code.</summary>
    public static GameObject Blade(float x, float y, float length = 0.2f, float thickness = 0.2f)
    {
        // With the default sizes the capsule is as wide as it is long, a circle of radius 0.1. Its
        // length includes the round ends: 2 by 0.2 reaches 1 from the centre, with the end circles
        // centred at 0.9.
        var go = Obj("blade", x, y);
        go.tag = "Blade";
        go.Body(RigidbodyType2D.Kinematic);
        go.Capsule(length, thickness, trigger: true, CapsuleDirection2D.Horizontal);
        return go;
    }
}
