/*
 * Exercises AResourcesManager through a bare subclass, using real files in a temporary folder. A
 * test writes its files with Put, then calls Start, which points Resources.root at the folder,
 * boots the game and adds the loader. The checks cover both what a load returns and the lines it
 * leaves in game.Log. Dispose puts the static root back and deletes the folder.
 */
using Tempered.Services;

namespace Tempered.Tests.Services;

public class ResourceLoaderTests : ServiceTest
{
    private sealed class Loader : AResourcesManager { }

    public sealed class Record
    {
        public string title;
        public int count;
    }

    private readonly string _root = Directory.CreateTempSubdirectory("tempered-res-").FullName;
    /// <summary>
    /// Resources.root is static, so its value is taken here, before Start replaces it, and Dispose
    /// hands it back to later tests.
    /// </summary>
    private readonly string _savedRoot = Resources.root;
    private Loader _loader;

    /// <summary>
    /// Lies one level below _root, so a file placed straight in _root is outside the content yet is
    /// still deleted with it.
    /// </summary>
    private string Content => Path.Combine(_root, "content");

    private void Put(string path, string text)
    {
        string full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Creates the content folder even when a test has put nothing in it, and switches the root
    /// before Boot so that start-up already runs against it. With logs false the configuration is
    /// empty and the loader's lines stay out of the log.
    /// </summary>
    private void Start(bool logs = true)
    {
        Directory.CreateDirectory(Content);
        Resources.root = Content;
        Boot(logs ? """{ "activeLogs": "ResourceLoad" }""" : "{}");
        _loader = new GameObject("Loader").AddComponent<Loader>();
        game.Step();
    }

    [Fact]
    public void A_numbered_series_ends_at_the_first_gap()
    {
        Put("Flags/Item0.txt", "zero");
        Put("Flags/Item1.txt", "one");
        Put("Flags/Item3.txt", "three");
        Start();
        // From 0 the loader finds Item0 and Item1 and stops at the missing Item2, so Item3 is
        // reached only by starting at 3.
        var items = _loader.LoadIterator<TextAsset>("Flags/Item", 0);
        Assert.Equal(new[] { "zero", "one" }, items.Select(i => i.text));
        Assert.Equal(new[] { "three" }, _loader.LoadIterator<TextAsset>("Flags/Item", 3).Select(i => i.text));
        Assert.Contains(game.Log, l => l.text == "[Zendal - Ressource Loader] [Flags/Item] : 2 TextAsset load !");
    }

    [Fact]
    public void A_folder_loads_as_a_map_by_asset_name()
    {
        Put("I18n/EN.json", "{}");
        Put("I18n/FR.json", "{}");
        Put("I18n/notes.txt", "x");
        Put("I18n/Deeper/DE.json", "{}");
        Start();
        var map = _loader.LoadDictionary<TextAsset>("I18n");
        // Keys are file names without extension, and Deeper/DE.json is left out because subfolders
        // are not searched. Sorting makes the check independent of the map's own order.
        Assert.Equal(new[] { "EN", "FR", "notes" }, map.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("EN", map["EN"].name);
        Assert.Contains(game.Log, l => l.text == "[Zendal - Ressource Loader] [I18n] : 3 TextAsset load !");
    }

    [Theory]
    [InlineData("Empty")]
    [InlineData("Missing")]
    public void An_empty_or_missing_folder_is_an_empty_map_and_a_count_of_0(string folder)
    {
        Directory.CreateDirectory(Path.Combine(Content, "Empty"));
        Start();
        Assert.Empty(_loader.LoadDictionary<TextAsset>(folder));
        Assert.Contains(game.Log, l => l.text == $"[Zendal - Ressource Loader] [{folder}] : 0 TextAsset load !");
    }

    [Fact]
    public void Json_decodes_into_a_new_record()
    {
        Put("Data/level.json", """{ "title": "Forge", "count": 3 }""");
        Start();
        var a = _loader.LoadJson<Record>("Data/level");
        var b = _loader.LoadJson<Record>("Data/level");
        Assert.Equal(("Forge", 3), (a.title, a.count));
        // Decoded records are not shared between calls, so changing one leaves the other as it
        // was.
        Assert.NotSame(a, b);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Missing_json_gives_nothing_and_says_so_only_with_resource_logging(bool logs, int lines)
    {
        Start(logs);
        Assert.Null(_loader.LoadJson<Record>("Data/nowhere"));
        Assert.Equal(lines, LogCount("[Zendal - Ressource Loader] [JSON]: Data/nowhere not found !"));
    }

    [Fact]
    public void Unload_requests_in_one_frame_make_one_release_on_the_next()
    {
        Put("Data/a.txt", "a");
        Start();
        var first = _loader.Load<TextAsset>("Data/a");
        Assert.Same(first, _loader.Load<TextAsset>("Data/a"));
        // The counter is static and may already have moved in other tests, so only the difference
        // counts.
        int before = AResourcesManager.releases;
        _loader.UnloadUnusedAssets();
        _loader.UnloadUnusedAssets();
        Assert.Equal(before, AResourcesManager.releases);
        game.Step();
        Assert.Equal(before + 1, AResourcesManager.releases);
        game.Step(3);
        Assert.Equal(before + 1, AResourcesManager.releases);
        // The test still holds the first object, yet the release has emptied the cache and a new
        // one is loaded.
        Assert.NotSame(first, _loader.Load<TextAsset>("Data/a"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/tmp/secret")]
    [InlineData("Link/secret")]
    public void A_path_that_leaves_the_content_folder_loads_nothing(string path)
    {
        // The target really exists, so a null result comes from the refusal and not from a missing
        // file.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
        Put("Data/a.txt", "a");
        // Makes Link/secret a path without any dots that still ends up outside the content folder.
        File.CreateSymbolicLink(Path.Combine(Content, "Link"), _root);
        Start();
        // The temporary folder's name is unknown to the attribute, so the absolute case is swapped
        // for the real path here.
        if (path.StartsWith('/')) path = Path.Combine(_root, "secret");
        Assert.Null(_loader.Load<TextAsset>(path));
        Assert.Null(_loader.LoadJson<Record>(path));
        Assert.Contains(game.Log, l => l.level == LogLevel.Warning && l.text.Contains("refused"));
    }

    public override void Dispose()
    {
        base.Dispose();
        Resources.root = _savedRoot;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
