/*
 * Checks the reuse of sliced fruit copies in a running slicing scene. Cut makes a fruit and fakes
 * the blade's contact, which brings up a sliced copy; running past the cut wait and the copy's
 * life puts that copy away, inactive, in the pool kept for its template. A second cut then shows
 * whether the same object returns, and in what state.
 */
using System.Numerics;
using Tempered.Engine;
using Tempered.Content;

namespace Tempered.Tests.Fruit;

/// <summary>Sliced copies put away after their time and taken back by the next cut of the same fruit.</summary>
public class SlicedFruitPoolTests : SlicingRunTest
{
    /// <summary>
    /// The contact is invoked directly, so the sliced copy exists without a frame being run. A copy
    /// already put away is inactive and is not the one found here.
    /// </summary>
    private SlicedFruit Cut(FruitKind kind)
    {
        InvokeContact(MakeFruit(kind, new Vector3(0, 10, 0)), BladeSolo.instance.GetComponent<Collider2D>());
        return Object.FindObjectOfType<SlicedFruit>();
    }

    /// <summary>
    /// Local poses, inactive children included, with the root first; callers skip the root because
    /// its place depends on the cut.
    /// </summary>
    private static (Vector3 position, Vector3 scale)[] Poses(GameObject go) =>
        go.GetComponentsInChildren<Transform>(true).Select(t => (t.localPosition, t.localScale)).ToArray();

    [Fact]
    public void The_next_cut_takes_the_put_away_copy_back_as_the_template_left_it()
    {
        var template = MakeFruit(FruitKind.Apple, new Vector3(0, 10, 0)).fruitSlicedPrefab;
        var first = Cut(FruitKind.Apple);
        // The extra 0.2 seconds carry the run safely past the moment the copy is put away.
        game.RunFor(FruitModel.CutWait + FruitModel.SlicedLife + 0.2f);
        Assert.False(first.gameObject.activeInHierarchy);
        Assert.Equal(1, SlicedFruitPool.For(template).freeCount);

        var second = Cut(FruitKind.Apple);
        Assert.Same(first, second);
        Assert.Equal(0, SlicedFruitPool.For(template).freeCount);
        // Every part stands as in the template, apart from the root's own place and the cut's shrink tween.
        var want = Poses(template).Skip(1).ToArray();
        // Cut down to the template's count, so transforms the copy holds beyond those are left out
        // of the comparison.
        var got = Poses(second.gameObject).Skip(1).Take(want.Length).ToArray();
        Assert.Equal(want, got);
        var tag = second.GetComponentInChildren<ItemTagLook>(true);
        Assert.True(tag.gameObject.activeInHierarchy, "the money tag shows again");
        Assert.True(second.GetComponentInChildren<ParticleSystem>(true).particleCount > 0, "the juice bursts again");
        // The halves fly apart again.
        game.RunFor(0.3f);
        Assert.True(Vector3.Distance(second.left.transform.position, second.right.transform.position) > 0.5f);
    }

    [Fact]
    public void A_copy_that_lost_a_part_is_not_taken_back()
    {
        var first = Cut(FruitKind.Plum);
        var tag = first.GetComponentInChildren<ItemTagLook>(true).gameObject;
        game.RunFor(FruitModel.CutWait + FruitModel.SlicedLife + 0.2f);
        Object.Destroy(tag);
        // A frame has to pass for the destruction to take effect before the pool is asked again.
        game.Step();
        var second = Cut(FruitKind.Plum);
        Assert.NotSame(first, second);
        Assert.NotNull(second.GetComponentInChildren<ItemTagLook>(true));
    }

    [Fact]
    public void Different_fruit_keep_their_own_copies()
    {
        var apple = Cut(FruitKind.Apple);
        game.RunFor(FruitModel.CutWait + FruitModel.SlicedLife + 0.2f);
        var lemon = Cut(FruitKind.Lemon);
        Assert.NotSame(apple, lemon);
        // The apple copy staying inactive shows that the lemon cut did not wake it.
        Assert.False(apple.gameObject.activeInHierarchy);
    }
}
