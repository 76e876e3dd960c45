using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempered.Engine;

namespace Tempered.Benchmarks;

/// <summary>
/// Copying a template in play, as every cut fruit does with its sliced copy: a root with two halves
/// (mesh, body, collider each), a particle burst and a money tag. What it allocates is the objects of
/// the copy and nothing besides.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    public sealed class Halves : Component
    {
        public Rigidbody2D left, right;
        public float burst = 2.5f;
        public Vector3 offset;
    }

    private World _world;
    private GameObject _template;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new MemoryProgressStore());
        var mesh = new Mesh { name = "half" };
        var mat = new Material("m", Color.white);
        _template = new GameObject("Sliced");
        var halves = _template.AddComponent<Halves>();
        foreach (var side in new[] { "Left", "Right" })
        {
            var half = GameObject.Create(side, _template.transform);
            var r = half.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.materials = new[] { mat };
            var body = half.AddComponent<Rigidbody2D>();
            half.AddComponent<CircleCollider2D>().radius = 0.3f;
            if (side == "Left") halves.left = body; else halves.right = body;
        }
        GameObject.Create("Juice", _template.transform).AddComponent<ParticleSystem>();
        GameObject.Create("Tag", _template.transform).AddComponent<TextMesh>().text = "+5 $";
        _template.SetActive(false);
        for (int i = 0; i < 200; i++) Copy();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Copy()
    {
        var copy = Tempered.Engine.Object.Instantiate(_template, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        Tempered.Engine.Object.DestroyImmediate(copy);
    }
}
