/*
 * Checks that content is made once per key and then shared, first on ContentCache itself and then
 * through the model and icon builders that hand out shared pieces. The cache is static and
 * outlives a test, so tests that call it directly take a fresh key from Key. Sameness is checked
 * by reference, because an equal copy would mean the content was made twice.
 */
using Tempered.Content;

namespace Tempered.Tests.Content;

public class ContentCacheTests
{
    private static string Key(string name) => $"test/{name}/{Guid.NewGuid():N}";

    [Fact]
    public async Task A_key_is_made_once_even_when_many_threads_ask_at_the_same_time()
    {
        string key = Key("race");
        int made = 0;
        // Holds the tasks at the gate until Set, so that they reach Get close together instead of
        // one by one as the pool starts them.
        using var go = new ManualResetEventSlim();
        var tasks = Enumerable.Range(0, 16).Select(_ => Task.Run(() =>
        {
            go.Wait();
            return ContentCache.Get(key, () =>
            {
                Interlocked.Increment(ref made);
                Thread.Sleep(20); // long enough for the others to arrive while it is being made
                return new Mesh { name = "made" };
            });
        })).ToArray();
        go.Set();
        var meshes = await Task.WhenAll(tasks);

        Assert.Equal(1, made);
        Assert.All(meshes, m => Assert.Same(meshes[0], m));
    }

    [Fact]
    public void A_failed_make_is_tried_again_by_the_next_caller()
    {
        string key = Key("flaky");
        // The factory's exception must reach the caller and leave nothing behind under the key, or
        // the next Get would not run its own factory.
        Assert.Throws<IOException>(() => ContentCache.Get<Mesh>(key, () => throw new IOException("disk")));
        var mesh = ContentCache.Get(key, () => new Mesh { name = "second try" });
        Assert.Equal("second try", mesh.name);
    }

    [Fact]
    public void One_key_asked_for_as_two_kinds_of_content_is_an_error_not_a_null()
    {
        string key = Key("clash");
        ContentCache.Get(key, () => new Mesh());
        Assert.Throws<InvalidOperationException>(() => ContentCache.Get(key, () => new Material("m", Color.white)));
    }

    [Fact]
    public void Builders_share_one_piece_per_key()
    {
        using var world = new World();
        // Goes through a newly built sword each time, so a match means two separate swords share
        // one mesh.
        Mesh Blade(GameObject sword) => sword.GetComponent<SwordParts>().bladeMesh.sharedMesh;
        Assert.Same(Blade(SwordModels.Build(3, null)), Blade(SwordModels.Build(3, null)));
        Assert.NotSame(Blade(SwordModels.Build(3, null)), Blade(SwordModels.Build(4, null)));
        Assert.Same(HammerModels.GrowthMesh(2), HammerModels.GrowthMesh(2));
        Assert.NotSame(HammerModels.GrowthMesh(1), HammerModels.GrowthMesh(2));
        Assert.Same(Icons.Coin(), Icons.Coin());
    }
}
