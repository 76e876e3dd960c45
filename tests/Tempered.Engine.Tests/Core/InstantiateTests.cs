/*
 * Checks what Instantiate makes of an object tree: which values are duplicated, which references
 * are redirected into the copy and which stay shared. Each test builds a template in a fresh
 * world, copies it and compares the two by identity as well as by value. Linked and Kinds supply
 * the fields to copy, while Probe's shared journal shows when a copy wakes.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    private readonly World _world = new();
    public InstantiateTests() => Probe.Journal.Clear();
    public void Dispose() => _world.Dispose();

    public sealed class Linked : Component
    {
        public GameObject inside;
        public Linked sibling;
        public GameObject outside;
        public Material shared;
        public List<GameObject> many = new();
        public float[] numbers = { 1, 2 };
        public int value;
        /// <summary>
        /// Turns true if value was already 42 when Awake ran, so it records the order of field
        /// copying and waking.
        /// </summary>
        public bool awokeWithValue;
        protected internal override void Awake() => awokeWithValue = value == 42;
    }

    [Fact]
    public void A_copy_is_deep_with_references_into_the_copy_and_shared_outside_ones()
    {
        var external = new GameObject("external");
        var template = new GameObject("template");
        var child = GameObject.Create("child", template.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var a = template.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        var mat = new Material("m", Color.red);
        // The template's own Awake ran inside AddComponent while value was still 0, so its
        // awokeWithValue is false and a true in the copy must come from the copy's own Awake.
        a.inside = child; a.sibling = b; a.outside = external; a.shared = mat; a.value = 42;
        a.many.Add(child); a.many.Add(external);

        var copy = Object.Instantiate(template);
        var ca = copy.GetComponent<Linked>();
        var cchild = copy.transform.GetChild(0).gameObject;

        Assert.NotSame(template, copy);
        Assert.Same(cchild, ca.inside);
        Assert.Same(cchild.GetComponent<Linked>(), ca.sibling);
        Assert.Same(external, ca.outside);
        Assert.Same(mat, ca.shared);
        // The list itself is new, and its elements follow the same rule as single fields: the
        // child is redirected, the external object is shared.
        Assert.NotSame(a.many, ca.many);
        Assert.Same(cchild, ca.many[0]);
        Assert.Same(external, ca.many[1]);
        Assert.NotSame(a.numbers, ca.numbers);
        Assert.Equal(new Vector3(1, 2, 3), cchild.transform.localPosition);
        Assert.True(ca.awokeWithValue, "Awake must see the copied field values");
    }

    public class KindsBase : Component
    {
        /// <summary>
        /// Reflection on a derived type does not return the private fields of its base, so a copier
        /// has to walk up the base types to reach this one.
        /// </summary>
        private int _hidden;
        public int hidden { get => _hidden; set => _hidden = value; }
    }

    /// <summary>Fields of every shape a copy must carry over, each by its own rule.</summary>
    public sealed class Kinds : KindsBase
    {
        /// <summary>
        /// Being readonly, the field cannot be assigned by ordinary code outside construction, yet
        /// the copy must end up with a list of its own holding the same items.
        /// </summary>
        public readonly List<int> fixedList = new();
        public Vector3 point;
        public object anything;
        public Component[] parts;
        public string label;
        public Action onDone;
        public int[] empty;
    }

    [Fact]
    public void A_copy_carries_every_kind_of_field_readonly_inherited_private_untyped_and_base_typed_arrays()
    {
        var template = new GameObject("template");
        var child = GameObject.Create("child", template.transform);
        var inner = child.AddComponent<Linked>();
        var k = template.AddComponent<Kinds>();
        k.hidden = 7;
        k.fixedList.Add(3);
        k.point = new Vector3(1, 2, 3);
        k.anything = child;
        // The array mixes two component types and includes its own owner, so the copy needs the
        // declared element type, a redirected child component and a reference back to itself.
        k.parts = new Component[] { inner, k };
        k.label = "cut";
        Action done = () => { };
        k.onDone = done;

        var copy = Object.Instantiate(template).GetComponent<Kinds>();
        var cchild = copy.transform.GetChild(0).gameObject;

        Assert.Equal(7, copy.hidden);
        Assert.NotSame(k.fixedList, copy.fixedList);
        Assert.Equal(new[] { 3 }, copy.fixedList);
        Assert.Equal(k.point, copy.point);
        Assert.Same(cchild, copy.anything);
        // IsType demands the exact type, so an array of a more derived element type would fail
        // here.
        Assert.IsType<Component[]>(copy.parts);
        Assert.Same(cchild.GetComponent<Linked>(), copy.parts[0]);
        Assert.Same(copy, copy.parts[1]);
        Assert.Equal("cut", copy.label);
        // A delegate is carried over as the same instance, not cloned.
        Assert.Same(done, copy.onDone);
        Assert.Null(copy.empty);
        // A second copy of the same template is made the same way (the compiled copy is reused).
        var again = Object.Instantiate(template).GetComponent<Kinds>();
        // Must point at the second copy; a reference kept from the first copy would fail here.
        Assert.Same(again, again.parts[1]);
        Assert.Equal(7, again.hidden);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_asleep_until_activated()
    {
        var template = new GameObject("t");
        // Deactivated before the probe is added, so the template never wakes and the journal stays
        // empty until the copy is activated.
        template.SetActive(false);
        template.AddComponent<Probe>().label = "t";
        var copy = Object.Instantiate(template);
        Assert.Empty(Probe.Journal);
        copy.SetActive(true);
        // One pair of lines proves that the copy woke and the template did not; the label was
        // copied before Awake.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Copy_takes_position_rotation_and_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = new GameObject("t");
        var copy = Object.Instantiate(template, new Vector3(1, 1, 1), MathX.Euler(0, 90, 0), parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The position given is in world space: read as local to the parent at x = 10, it would
        // come out as 11.
        Assert.Equal(1f, copy.transform.position.X, 4);
        Assert.Equal(90f, copy.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var template = new GameObject("t");
        var l = template.AddComponent<Linked>();
        // Passing a component copies its whole object, and the result is the matching component on
        // the new object.
        var c = Object.Instantiate(l);
        Assert.NotSame(l, c);
        Assert.NotSame(template, c.gameObject);
    }
}
