using System.Numerics;
using Tempered.Engine;
using Tempered.Content;

namespace Tempered.Tests.Fruit;

/// <summary>A slicing run with a finished blade (sharpness 1), and fruit put where a test wants them.</summary>
public abstract class SlicingRunTest : GameTest
{
    protected SlicingRunTest() : base(s => { s.SetFloat("blendshape", 0f); s.SetInt("bladeSap", 12); s.SetInt("TopLevelText", 2); }, scene: 1) { }

    /// <summary>A copy of the scene's own fruit of <paramref name="kind"/>, held still at <paramref name="at"/>.</summary>
    protected static FruitModel MakeFruit(FruitKind kind, Vector3 at)
    {
        var spawner = Object.FindObjectOfType<FruitSpawner>();
        var template = spawner.fruitPrefab[(int)kind];
        var fruit = Object.Instantiate(template, at, Quaternion.Identity);
        fruit.SetActive(true);
        fruit.GetComponent<Rigidbody2D>().gravityScale = 0f;
        fruit.GetComponent<Rigidbody2D>().velocity = Vector2.Zero;
        return fruit.GetComponent<FruitModel>();
    }

    /// <summary>The blade's touch on the fruit, as the physics reports it.</summary>
    protected static void InvokeContact(FruitModel fruit, Collider2D blade) =>
        typeof(FruitModel).GetMethod("OnTriggerEnter2D", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
            .Invoke(fruit, new object[] { blade });
}
