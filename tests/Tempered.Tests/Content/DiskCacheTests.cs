/*
 * Checks that DiskCache returns stored content exactly, remakes an entry it can't use, and writes
 * only inside its own folder. The tests hand it small factories that count their calls in _made,
 * so the count tells a hit from a miss. xUnit builds a new instance for each test case, so each
 * starts with a count of zero and a fresh root path. The cache's folder is static, so the
 * constructor must point it at that path before a test body runs, and Dispose clears it again.
 */
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

/// <summary>The on-disk cache of made-once content, in a folder of the test's own.</summary>
public sealed class DiskCacheTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tempered-cache-" + Guid.NewGuid().ToString("N"));
    private string Folder => Path.Combine(_root, "content");
    /// <summary>
    /// Factory calls so far. A hit leaves it alone and a miss adds one, so two requests for one key
    /// give 1 if the second was served from disk and 2 if not.
    /// </summary>
    private int _made;

    public DiskCacheTests() => DiskCache.folder = Folder;

    /// <summary>
    /// Clears the static folder before deleting, so the cache no longer points at a path that is
    /// about to go. The catch is needed because a test that runs without a folder never creates the
    /// root.
    /// </summary>
    public void Dispose()
    {
        DiskCache.folder = null;
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private AudioClip Tone()
    {
        _made++;
        return new AudioClip("tone", new[] { 0f, 0.5f, -0.25f, 1f }, 22050);
    }

    private Sprite Square()
    {
        _made++;
        var t = new Texture2D(2, 2) { name = "sq", bilinear = false };
        t.SetPixel(1, 0, new Color(1f, 0.5f, 0f, 1f));
        return new Sprite("square", t, new System.Numerics.Vector4(1, 0, 1, 0));
    }

    /// <summary>
    /// An entry's file name carries the kind before the key: the clip with key "tone" is
    /// "clip-tone.bin".
    /// </summary>
    private string EntryFile(string name) => Path.Combine(Folder, name + ".bin");

    [Fact]
    public void A_second_start_reads_what_the_first_made_exactly()
    {
        var first = DiskCache.Clip("tone", Tone);
        var sprite = DiskCache.Sprite("square", Square);
        var again = DiskCache.Clip("tone", Tone);
        var spriteAgain = DiskCache.Sprite("square", Square);

        // One clip and one sprite were made, and the two later calls ran no factory. NotSame then
        // shows that the second clip was built anew and is not the first object handed back.
        Assert.Equal(2, _made);
        Assert.NotSame(first, again);
        Assert.Equal(first.samples, again.samples);
        Assert.Equal(22050, again.sampleRate);
        Assert.Equal("tone", again.name);
        Assert.Equal(sprite.texture.rgba, spriteAgain.texture.rgba);
        Assert.Equal((2, 2, false), (spriteAgain.texture.width, spriteAgain.texture.height, spriteAgain.texture.bilinear));
        Assert.Equal(sprite.border, spriteAgain.border);
        Assert.Equal((2, 2), (DiskCache.hits, DiskCache.misses));
    }

    /// <summary>
    /// Each row turns a good entry's bytes into a bad one. The offsets depend on the entry's
    /// layout, so a change to that layout must be carried into these rows for them to still hit
    /// what their names say.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a flipped payload byte", b => { b[60] ^= 0x40; return b; } },
        { "a flipped hash byte", b => { b[^1] ^= 1; return b; } },
        { "cut short", b => b[..(b.Length - 5)] },
        { "cut to the header", b => b[..20] },
        { "empty", _ => Array.Empty<byte>() },
        { "another magic", b => { b[0] = (byte)'X'; return b; } },
        { "made by another version", b => { b[12] ^= 0xFF; return b; } },
        { "a length that lies", b => { b[40] += 4; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_stale_entry_is_not_trusted_and_is_made_and_written_again(string what, Func<byte[], byte[]> damage)
    {
        DiskCache.Clip("tone", Tone);
        var path = EntryFile("clip-tone");
        var good = File.ReadAllBytes(path);
        // Damages a clone, because several rows write into the array they are given and the good
        // bytes are needed below for comparison.
        File.WriteAllBytes(path, damage((byte[])good.Clone()));

        var clip = DiskCache.Clip("tone", Tone);

        Assert.True(_made == 2, what);
        Assert.Equal(new[] { 0f, 0.5f, -0.25f, 1f }, clip.samples);
        // The new file must match the first byte for byte, so an entry may hold nothing that
        // varies between writes, such as a time.
        Assert.Equal(good, File.ReadAllBytes(path));
    }

    [Fact]
    public void An_entry_far_larger_than_any_the_game_makes_is_replaced_without_being_read()
    {
        Directory.CreateDirectory(Folder);
        // A real entry's header in front, so only its size tells it is not one.
        DiskCache.Clip("tone", Tone);
        var path = EntryFile("clip-tone");
        var head = File.ReadAllBytes(path)[..48];
        // FileMode.Create empties the real entry first. The file then holds only the 48 header
        // bytes, followed by whatever SetLength adds.
        using (var f = new FileStream(path, FileMode.Create))
        {
            f.Write(head);
            f.SetLength(DiskCache.MaxEntryBytes * 16L); // sparse: no disk used
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clip = DiskCache.Clip("tone", Tone);
        // Reading the file into memory on this thread would allocate about sixteen times the
        // limit, while making and writing four samples stays far under it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < DiskCache.MaxEntryBytes, "the oversized entry was not read");
        Assert.Equal(2, _made);
        Assert.Equal(new[] { 0f, 0.5f, -0.25f, 1f }, clip.samples);
        Assert.True(new FileInfo(path).Length < 4096, "the entry was written again at its real size");
    }

    [Fact]
    public void An_entry_that_is_a_link_is_replaced_and_what_it_points_at_is_left_alone()
    {
        Directory.CreateDirectory(Folder);
        var victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(EntryFile("clip-tone"), victim);

        DiskCache.Clip("tone", Tone);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget means an ordinary file now stands where the link was. The next call is
        // a hit on it, so the count stays at 1.
        Assert.Null(new FileInfo(EntryFile("clip-tone")).LinkTarget);
        Assert.Equal(1, _made);
        DiskCache.Clip("tone", Tone);
        Assert.Equal(1, _made);
    }

    [Fact]
    public void A_cache_folder_that_is_a_link_is_never_written_into_and_the_game_goes_on()
    {
        var elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateSymbolicLink(Folder, elsewhere);

        var clip = DiskCache.Clip("tone", Tone);
        DiskCache.Clip("tone", Tone);

        Assert.Equal(4, clip.samples.Length);
        // Both calls had to make the clip, since nothing was stored through the link.
        Assert.Equal(2, _made);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_cache_off_and_the_content_made()
    {
        Directory.CreateDirectory(_root);
        // A plain file already holds the folder's path, so a directory can't be created there.
        File.WriteAllText(Folder, "a file where the folder should be");
        var sprite = DiskCache.Sprite("square", Square);
        Assert.Equal(2, sprite.texture.width);
        Assert.Equal("a file where the folder should be", File.ReadAllText(Folder));
    }

    [Fact]
    public void Without_a_folder_nothing_is_kept()
    {
        DiskCache.folder = null;
        DiskCache.Clip("tone", Tone);
        DiskCache.Clip("tone", Tone);
        Assert.Equal(2, _made);
        Assert.False(Directory.Exists(_root));
    }

    [Fact]
    public void Keys_cannot_climb_out_of_the_folder()
    {
        DiskCache.Clip("../../escape", Tone);
        Assert.False(File.Exists(Path.Combine(_root, "escape.bin")));
        // The clip is still kept, as one file directly in the folder. GetFiles doesn't look into
        // subfolders here.
        Assert.Single(Directory.GetFiles(Folder, "*.bin"));
    }
}
