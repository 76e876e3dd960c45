/*
 * Steps a World by hand and checks which trigger callbacks the colliders in it receive. A test
 * builds objects with Kit, attaches a TriggerLog through Log() before the first step, moves or
 * changes something, calls Run and compares the entered and exited lists. Run(n) advances n steps
 * of 1/60 s, and contacts change only when a step runs, so a move shows in the logs after the next
 * Run. Several tests also read contactCount, which tells a contact that was dropped from one that
 * merely stayed silent.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so contact, collider and step counts start
    /// afresh with a new World.
    /// </summary>
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One trigger of the two is enough, and both sides are told whichever one it is. The pair
    /// without a trigger is covered by Two_solid_colliders_raise_nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // the blade is the trigger
    [InlineData(false, true)]   // the fruit is the trigger
    [InlineData(true, true)]
    public void Enter_fires_once_per_overlap_begin_on_both_sides(bool bladeTrigger, bool fruitTrigger)
    {
        var fruit = Kit.Fruit(0f, 0f, trigger: fruitTrigger);
        var fruitLog = fruit.Log();
        var blade = Kit.Blade(-5f, 0f);
        blade.GetComponent<Collider2D>().isTrigger = bladeTrigger;
        var bladeLog = blade.Log();
        var fruitCollider = fruit.GetComponent<Collider2D>();
        var bladeCollider = blade.GetComponent<Collider2D>();

        // Steps once apart, 5 units from each other, so that the later enter can only come from
        // the move.
        _world.Run(2);
        Assert.Empty(fruitLog.entered);

        blade.transform.position = new Vector3(0.1f, 0f, 0f);      // begins
        _world.Run(1);
        Assert.Equal(new[] { bladeCollider }, fruitLog.entered);
        Assert.Equal(new[] { fruitCollider }, bladeLog.entered);

        // The blade moves but still overlaps, so five more steps must not add a second enter or an
        // exit.
        blade.transform.position = new Vector3(-0.1f, 0.1f, 0f);   // continues
        _world.Run(5);
        Assert.Single(fruitLog.entered);
        Assert.Single(bladeLog.entered);
        Assert.True(bladeCollider.IsTouching(fruitCollider));
        Assert.Empty(fruitLog.exited);

        blade.transform.position = new Vector3(5f, 0f, 0f);        // ends
        _world.Run(3);
        Assert.Single(fruitLog.entered);
        Assert.Equal(new[] { bladeCollider }, fruitLog.exited);
        Assert.Equal(new[] { fruitCollider }, bladeLog.exited);
        Assert.False(bladeCollider.IsTouching(fruitCollider));

        // The exit closed the first contact, so this overlap counts as a new one: two enters in
        // all, and still the one exit.
        blade.transform.position = Vector3.Zero;                   // begins again
        _world.Run(3);
        Assert.Equal(2, fruitLog.entered.Count);
        Assert.Equal(2, bladeLog.entered.Count);
        Assert.Single(fruitLog.exited);
    }

    [Fact]
    public void Two_solid_colliders_raise_nothing()
    {
        var a = Kit.Fruit(0f, 0f);
        var b = Kit.Fruit(0.1f, 0f);
        var log = a.Log();
        _world.Run(3);
        Assert.Empty(log.entered);
        // The fruits overlap, being 0.1 apart, but with no trigger on either side the pair is not
        // even kept as a contact.
        Assert.Equal(0, _world.physics.contactCount);
    }

    [Fact]
    public void No_contact_without_any_rigidbody()
    {
        // The box spans 0 to 1 along X and lies inside the circle's radius of 1, so the shapes
        // overlap from the start and only the missing body prevents a contact.
        var a = Kit.Obj("zone", 0f, 0f);
        a.Circle(1f, trigger: true);
        var b = Kit.Obj("rock", 0.5f, 0f);
        b.Box(1f, 1f);
        var log = a.Log();
        _world.Run(3);
        Assert.Empty(log.entered);

        // One body on either side is enough, even a static one.
        b.Body(RigidbodyType2D.Static);
        // Nothing has moved: adding the body is enough for the overlap that was already there to
        // begin at the next step.
        _world.Run(1);
        Assert.Single(log.entered);
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other()
    {
        var parent = Kit.Obj("fruit", 0f, 0f);
        parent.Body(gravityScale: 0f);
        parent.Circle(0.5f, trigger: true);
        // The circles are 0.2 apart with radii of 0.5, and one is a trigger, so they would touch
        // if the child's collider did not belong to the parent's body.
        var half = Kit.Obj("half", 0.2f, 0f);
        half.transform.SetParent(parent.transform);
        half.Circle(0.5f);
        var log = parent.Log();
        _world.Run(3);
        Assert.Empty(log.entered);
    }

    [Fact]
    public void A_child_collider_tells_its_own_object_and_the_body_on_the_parent()
    {
        var fruit = Kit.Obj("fruit", 0f, 0f);
        fruit.Body(gravityScale: 0f);
        var fruitLog = fruit.Log();
        // The skin has a collider but no body of its own, so its collider attaches to the fruit's
        // body. The contact is therefore told to both objects, and both are handed the blade's
        // collider.
        var skin = Kit.Obj("skin", 0f, 0f);
        skin.transform.SetParent(fruit.transform);
        var skinCollider = skin.Circle(0.3f);
        var skinLog = skin.Log();
        var blade = Kit.Blade(0f, 0f);
        _world.Run(1);
        Assert.Equal(new Collider2D[] { blade.GetComponent<Collider2D>() }, skinLog.entered);
        Assert.Equal(new Collider2D[] { blade.GetComponent<Collider2D>() }, fruitLog.entered);
        Assert.Same(fruit.GetComponent<Rigidbody2D>(), skinCollider.attachedRigidbody);
    }

    [Fact]
    public void Only_enabled_components_hear_the_callback()
    {
        var fruit = Kit.Fruit(0f, 0f);
        // Both logs sit on the same object and see the same contact, so only the enabled flag can
        // make the difference.
        var on = fruit.Log();
        var off = fruit.Log();
        off.enabled = false;
        Kit.Blade(0f, 0f);
        _world.Run(1);
        Assert.Single(on.entered);
        Assert.Empty(off.entered);
    }

    // The blade is a capsule 2 long and 0.2 thick (vertical), turned by `angle` about Z; the fruit a circle of 0.1.
    [Theory]
    [InlineData(0f, 0f, 0.9f, 1f, true)]
    [InlineData(0f, 0.5f, 0f, 1f, false)]
    [InlineData(0f, 0f, 1.25f, 1f, false)]     // past the round end (1 + 0.1 + 0.1 < 1.25)
    [InlineData(90f, -0.9f, 0f, 1f, true)]     // lying along X
    [InlineData(90f, 0f, 0.9f, 1f, false)]
    [InlineData(45f, -0.6f, 0.6f, 1f, true)]   // along the diagonal it was turned onto
    [InlineData(45f, 0.6f, 0.6f, 1f, false)]   // across it
    [InlineData(0f, 0f, 1.8f, 2f, true)]       // scaled 2× along its length
    [InlineData(0f, 0.25f, 0f, 2f, false)]     // ...but the width follows the X scale (1), not the larger one
    public void A_rotated_capsule_blade_hits_and_misses_a_circle(float angle, float fx, float fy, float scaleY, bool hit)
    {
        // At angle 0 the blade's tip is at y = 1. Turned by 45° the tip points along (-0.71,
        // 0.71), so a fruit at (-0.6, 0.6), 0.85 from the centre, lies on the blade. At (0.6, 0.6)
        // it is 0.85 to the side, where the reach is only 0.1 + 0.1 = 0.2. With Y scaled by 2 the
        // tip reaches 2, so 1.8 hits, while the width keeps that reach of 0.2 and 0.25 misses.
        var blade = Kit.Obj("blade", 0f, 0f);
        blade.Body(RigidbodyType2D.Kinematic);
        blade.Capsule(0.2f, 2f, trigger: true);
        blade.transform.eulerAngles = new Vector3(0f, 0f, angle);
        blade.transform.localScale = new Vector3(1f, scaleY, 1f);
        var fruit = Kit.Fruit(fx, fy, 0.1f);
        var log = fruit.Log();
        _world.Run(1);
        Assert.Equal(hit ? 1 : 0, log.entered.Count);
    }

    [Fact]
    public void A_circle_grows_with_the_larger_scale_of_its_object()
    {
        var zone = Kit.Obj("zone", 0f, 0f);
        zone.Body(RigidbodyType2D.Static);
        var circle = zone.Circle(0.5f, trigger: true);
        // The larger scale, 3, applies in both directions: the radius becomes 0.5 × 3 = 1.5. The
        // fruit's near edge at 1.35 is then inside along X, although the X scale is 1. The bounds
        // are 3 wide for the same reason.
        zone.transform.localScale = new Vector3(1f, 3f, 1f);
        var fruit = Kit.Fruit(1.4f, 0f, 0.05f);
        var log = fruit.Log();
        _world.Run(1);
        Assert.Single(log.entered);
        Assert.Equal(3f, circle.bounds.size.X, 4);
    }

    [Fact]
    public void A_rotated_box_has_its_corners_where_the_rotation_puts_them()
    {
        var crate = Kit.Obj("crate", 0f, 0f);
        crate.Body(RigidbodyType2D.Static);
        crate.Box(2f, 2f, trigger: true);
        // Turned by 45°, the faces stay 1 from the centre but now look along the diagonals. The
        // fruit at (0.95, 0.95) is 1.34 out on a diagonal, beyond 1 + 0.05. The one at 1.35 on the
        // X axis would miss the unturned box, whose side is at 1.
        crate.transform.eulerAngles = new Vector3(0f, 0f, 45f);
        var onCorner = Kit.Fruit(1.35f, 0f, 0.05f);     // the corner reaches 1.414 along X
        var offEdge = Kit.Fruit(0.95f, 0.95f, 0.05f);    // inside the unturned box, outside the turned one
        var a = onCorner.Log();
        var b = offEdge.Log();
        _world.Run(1);
        Assert.Single(a.entered);
        Assert.Empty(b.entered);
    }

    [Fact]
    public void A_blade_moved_across_a_fruit_in_one_long_frame_touches_it_at_a_step_on_the_way()
    {
        // One 0.05 s frame runs three fixed steps: the move from -3 to 3 is spread over them (-1, 1, 3).
        var blade = Kit.Blade(-3f, 0f);
        var fruit = Kit.Fruit(-1f, 0f, 0.2f);
        var log = fruit.Log();
        Vector2 bladeSeenAt = default;
        // The body's position is taken inside the callback, because after the frame it has already
        // gone on to the end of the move.
        log.onEnter = other => bladeSeenAt = other.attachedRigidbody.position;
        // This step settles the blade at -3, the start from which the following move is spread
        // over the steps.
        _world.Run(1);
        long before = _world.physics.stepCount;

        blade.transform.position = new Vector3(3f, 0f, 0f);
        _world.Frame(0.05f);

        Assert.Equal(before + 3, _world.physics.stepCount);
        // The first of the three steps puts the blade at -1, right on the fruit, and the second at
        // 1, clear of it. Hence enter at before + 1 and exit at before + 2.
        Assert.Equal(new[] { before + 1 }, log.enterSteps);
        Assert.Equal(new[] { before + 2 }, log.exitSteps);
        Assert.Equal(-1f, bladeSeenAt.X, 3);
        Assert.Equal(new Vector3(3f, 0f, 0f), blade.transform.position);    // code's position is left alone
    }

    [Fact]
    public void A_fast_blade_passing_through_a_fruit_within_one_step_still_cuts_it()
    {
        var blade = Kit.Blade(-3f, 0f);
        var fruit = Kit.Fruit(0f, 0f, 0.2f);
        var log = fruit.Log();
        var bladeLog = blade.Log();
        _world.Run(1);
        // Neither the start at -3 nor the end at 3 touches the fruit, so only a test of the path
        // between them can find it.
        blade.transform.position = new Vector3(3f, 0f, 0f);
        _world.Run(1);
        Assert.Single(log.entered);
        Assert.Single(log.exited);              // it began and ended inside the step
        Assert.Single(bladeLog.entered);
        // The blade now rests at 3, and the finished pass must not be reported again by later
        // steps.
        _world.Run(3);
        Assert.Single(log.entered);
    }

    [Theory]
    [InlineData(1.5f, -1.5f, false)]   // inside the box around the path, far from the path itself
    [InlineData(0.3f, 0.1f, true)]
    public void A_swept_blade_touches_only_what_lies_along_its_path(float fx, float fy, bool hit)
    {
        var blade = Kit.Blade(-3f, -3f);
        var fruit = Kit.Fruit(fx, fy, 0.2f);
        var log = fruit.Log();
        _world.Run(1);
        // The path is the line y = x. The point (1.5, -1.5) is 2.12 away from it, while (0.3, 0.1)
        // is 0.14 away, which is less than the fruit's radius of 0.2 alone.
        blade.transform.position = new Vector3(3f, 3f, 0f);
        _world.Run(1);
        Assert.Equal(hit ? 1 : 0, log.entered.Count);
    }

    [Theory]
    [InlineData(0f, true)]       // the blade's middle sweeps over it, though neither end comes near
    [InlineData(1.1f, true)]
    [InlineData(1.3f, false)]    // beyond the blade's end (0.9 + 0.1 + 0.2 = 1.2)
    public void A_long_blade_swept_sideways_covers_the_band_it_crosses(float fx, bool hit)
    {
        var blade = Kit.Blade(0f, 2f, length: 2f);
        var fruit = Kit.Fruit(fx, 0f, 0.2f);
        var log = fruit.Log();
        _world.Run(1);
        // At fx = 0 the blade's ends pass a full unit to either side, so sweeping only its ends
        // would miss the fruit.
        blade.transform.position = new Vector3(0f, -2f, 0f);
        _world.Run(1);
        Assert.Equal(hit ? 1 : 0, log.entered.Count);
    }

    [Fact]
    public void Teleporting_a_body_through_position_sweeps_nothing()
    {
        var blade = Kit.Blade(-3f, 0f);
        var fruit = Kit.Fruit(0f, 0f, 0.2f);
        var log = fruit.Log();
        _world.Run(1);
        // Start and end are the same as for the fast blade that does cut, but the body's position
        // is set here and not the transform's. That places the body anew without a path, so
        // nothing in between is touched.
        blade.GetComponent<Rigidbody2D>().position = new Vector2(3f, 0f);
        _world.Run(2);
        Assert.Empty(log.entered);
    }

    [Fact]
    public void A_body_moved_by_velocity_triggers_when_it_arrives()
    {
        var fruit = Kit.Fruit(-2f, 0f, 0.2f);
        fruit.GetComponent<Rigidbody2D>().velocity = new Vector2(2f, 0f);
        var zone = Kit.Obj("zone", 0f, 0f);
        zone.Box(0.2f, 0.2f, trigger: true);
        var log = fruit.Log();
        // At 2 units a second, 45 steps of 1/60 s cover 1.5, from -2 to -0.5. After 20 more the
        // fruit is at 0.17, well within reach of the zone.
        _world.Run(45);
        Assert.Empty(log.entered);      // at -0.5; touching starts at -0.3 (0.2 + 0.1 reach)
        _world.Run(20);
        Assert.Single(log.entered);
    }

    [Fact]
    public void A_spinning_capsule_turns_into_a_sensor()
    {
        var stick = Kit.Obj("stick", 0f, 0f);
        var rb = stick.Body(gravityScale: 0f);
        stick.Capsule(0.2f, 2f);
        // 90° a second is 1.5° a step, so the two runs of 30 steps end at 45° and 90°. Gravity is
        // off, so the stick turns in place, and its body serves for the sensor, which has none.
        rb.angularVelocity = 90f;
        var sensor = Kit.Obj("sensor", -0.9f, 0f);
        sensor.Circle(0.05f, trigger: true);
        var log = sensor.Log();
        _world.Run(30);
        Assert.Empty(log.entered);          // 45°: the end is at (-0.71, 0.71)
        _world.Run(30);
        Assert.Single(log.entered);         // 90°: lying along -X
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_silently_and_enabling_begins_them_again()
    {
        var fruit = Kit.Fruit(0f, 0f);
        var log = fruit.Log();
        var blade = Kit.Blade(0f, 0f);
        var bladeLog = blade.Log();
        var bladeCollider = blade.GetComponent<Collider2D>();
        _world.Run(1);
        Assert.Single(log.entered);

        bladeCollider.enabled = false;
        // The shapes still overlap, but the contact is dropped and neither side is told of an
        // exit. Code that counts enters against exits cannot rely on a pair here.
        _world.Run(3);
        Assert.Empty(log.exited);
        Assert.Empty(bladeLog.exited);
        Assert.Equal(0, _world.physics.contactCount);

        bladeCollider.enabled = true;
        _world.Run(1);
        Assert.Equal(2, log.entered.Count);

        blade.SetActive(false);
        // A step has to run while the blade is inactive, so that its contact is dropped before it
        // comes back and begins a third time.
        _world.Run(1);
        blade.SetActive(true);
        _world.Run(1);
        Assert.Equal(3, log.entered.Count);
        Assert.Empty(log.exited);
    }

    [Fact]
    public void A_body_that_stops_being_simulated_drops_its_contacts_silently()
    {
        var fruit = Kit.Fruit(0f, 0f);
        var log = fruit.Log();
        Kit.Blade(0f, 0f);
        _world.Run(1);
        var rb = fruit.GetComponent<Rigidbody2D>();
        // The collider stays enabled. Taking its body out of the simulation is enough to drop the
        // contact without an exit, and putting it back raises a new enter.
        rb.simulated = false;
        _world.Run(2);
        Assert.Empty(log.exited);
        Assert.Equal(0, _world.physics.contactCount);
        rb.simulated = true;
        _world.Run(1);
        Assert.Equal(2, log.entered.Count);
    }

    [Fact]
    public void A_collider_destroyed_mid_contact_hears_nothing_more_and_nothing_breaks()
    {
        var fruit = Kit.Fruit(0f, 0f);
        var fruitLog = fruit.Log();
        var blade = Kit.Blade(0f, 0f);
        var bladeLog = blade.Log();
        // The log is shared with other code, so errors are compared with the count taken before
        // the test and not with zero.
        int errors = Log.Lines.Count(l => l.level == LogLevel.Error);
        _world.Run(1);
        Assert.Single(bladeLog.entered);

        Object.Destroy(fruit);
        _world.Run(1);
        // The blade leaves the place where the fruit was and returns. A collider left behind would
        // show up as an exit or a second enter.
        blade.transform.position = new Vector3(4f, 0f, 0f);
        _world.Run(2);
        blade.transform.position = Vector3.Zero;
        _world.Run(2);

        Assert.Single(bladeLog.entered);
        Assert.Empty(bladeLog.exited);
        Assert.Single(fruitLog.entered);
        Assert.Equal(0, _world.physics.contactCount);
        // Only the blade's collider remains registered.
        Assert.Equal(1, _world.physics.colliderCount);
        Assert.Equal(errors, Log.Lines.Count(l => l.level == LogLevel.Error));
    }

    [Fact]
    public void A_blade_that_destroys_fruit_from_its_callback_cuts_each_once()
    {
        // Three fruit begin touching in the same step; the blade's callback destroys each at once. The blade
        // was registered first, so its side of each contact is told first.
        var blade = Kit.Blade(0f, 0f, length: 3f);
        var bladeLog = blade.Log();
        var logs = new List<TriggerLog>();
        // The fruits at -1, 0 and 1 all lie under the blade, which is 3 long, so their contacts
        // begin in one step.
        for (int i = -1; i <= 1; i++) logs.Add(Kit.Fruit(i, 0f, 0.2f).Log());
        // DestroyImmediate removes the fruit while the step is still handing out callbacks, so the
        // contacts that remain must survive the change.
        bladeLog.onEnter = other => { if (other.CompareTag("Fruit")) Object.DestroyImmediate(other.gameObject); };
        int errors = Log.Lines.Count(l => l.level == LogLevel.Error);

        _world.Run(3);

        Assert.Equal(3, bladeLog.entered.Count);
        // The three enters must name three different colliders, not one fruit reported repeatedly.
        Assert.Equal(3, bladeLog.entered.Distinct().Count());
        Assert.All(logs, l => Assert.Empty(l.entered));     // gone before their side was told
        Assert.Empty(bladeLog.exited);
        Assert.Equal(errors, Log.Lines.Count(l => l.level == LogLevel.Error));
    }

    [Fact]
    public void Objects_made_inside_a_callback_join_at_the_next_step()
    {
        var blade = Kit.Blade(0f, 0f);
        var bladeLog = blade.Log();
        var first = Kit.Fruit(0f, 0f);
        bladeLog.onEnter = other =>
        {
            // The check for the first fruit stops the chain: without it the new fruit's own enter
            // would make another one, and so on at each step.
            if (other.gameObject == first) Kit.Fruit(0.1f, 0f);    // a half that lands on the blade
        };
        _world.Run(1);
        Assert.Single(bladeLog.entered);
        _world.Run(1);
        Assert.Equal(2, bladeLog.entered.Count);
        _world.Run(2);
        Assert.Equal(2, bladeLog.entered.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_side_still_hears()
    {
        ExpectLoggedError("OnTriggerEnter2D of blade (TriggerLog) failed");
        var fruit = Kit.Fruit(0f, 0f);
        var fruitLog = fruit.Log();
        var blade = Kit.Blade(0f, 0f);
        blade.Log().onEnter = _ => throw new InvalidOperationException("boom");
        _world.Run(1);
        // The exception from the blade's callback must not end the delivery: the fruit's side of
        // the same contact is still told.
        Assert.Single(fruitLog.entered);
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void Instantiated_copies_get_their_own_contacts()
    {
        var template = Kit.Fruit(0f, 0f);
        var blade = Kit.Blade(0f, 0f);
        var bladeLog = blade.Log();
        _world.Run(1);
        // The template is touching the blade when it is copied, so an inherited contact or
        // position would show here. Placed at 10, the copy must start with neither.
        var copy = Object.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        _world.Run(1);
        Assert.Single(bladeLog.entered);     // the copy is far away, not where its template touched
        Assert.NotSame(template.GetComponent<Collider2D>(), copy.GetComponent<Collider2D>());
        copy.transform.position = new Vector3(0.1f, 0f, 0f);
        _world.Run(1);
        Assert.Equal(2, bladeLog.entered.Count);
        // The second enter must name the copy's own collider, not the template's, which has been
        // touching all along.
        Assert.Same(copy.GetComponent<Collider2D>(), bladeLog.entered[1]);
    }
}
