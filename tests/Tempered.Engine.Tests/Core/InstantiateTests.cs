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
        Assert.NotSame(a.many, ca.many);
        Assert.Same(cchild, ca.many[0]);
        Assert.Same(external, ca.many[1]);
        Assert.NotSame(a.numbers, ca.numbers);
        Assert.Equal(new Vector3(1, 2, 3), cchild.transform.localPosition);
        Assert.True(ca.awokeWithValue, "Awake must see the copied field values");
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_asleep_until_activated()
    {
        var template = new GameObject("t");
        template.SetActive(false);
        template.AddComponent<Probe>().label = "t";
        var copy = Object.Instantiate(template);
        Assert.Empty(Probe.Journal);
        copy.SetActive(true);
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
        Assert.Equal(1f, copy.transform.position.X, 4);
        Assert.Equal(90f, copy.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var template = new GameObject("t");
        var l = template.AddComponent<Linked>();
        var c = Object.Instantiate(l);
        Assert.NotSame(l, c);
        Assert.NotSame(template, c.gameObject);
    }
}
