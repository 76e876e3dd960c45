/*
 * Checks how Resources loads, lists and refuses paths, against a real folder tree written to disk
 * for each test. The constructor builds the tree and then points the static Resources.root at it,
 * and Dispose puts the saved root back. Because that root belongs to the whole process, the class
 * sits in the collection that does not run in parallel. A LogCapture around the calls lets the
 * tests check the number of log lines as well as the returned value.
 */
namespace Tempered.Engine.Tests.Platform;

using Tempered.Engine.Tests.Persistence;

/// <summary>
/// A content folder with text, JSON and a PNG, next to a folder of secrets that links inside the content
/// folder point at.
/// </summary>
[Collection(PlatformStatics.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly TempDir _dir = new("content");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test changed it.
    /// </summary>
    private readonly string _savedRoot = Resources.root;
    private readonly string _content;

    public ResourcesTests()
    {
        _content = _dir["Content"];
        string outside = _dir["outside"];
        Directory.CreateDirectory(Path.Combine(_content, "data", "sub"));
        Directory.CreateDirectory(Path.Combine(_content, "images"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");

        // The first three bytes are a UTF-8 byte order mark. LoadText must drop it, since
        // LoadsTextBytesAndJson expects the text to start at the "h".
        File.WriteAllBytes(Path.Combine(_content, "hello.txt"), new byte[] { 0xEF, 0xBB, 0xBF }.Concat("héllo\n"u8.ToArray()).ToArray());
        // The comment, the trailing comma and the capital N in "Name" all go beyond strict JSON or
        // an exact field match. LoadJson is expected to accept them and still fill Config.name.
        File.WriteAllText(Path.Combine(_content, "data", "config.json"), """
            // tuning for the forge
            { "Name": "forge", "heat": 0.75, "steps": [1, 2, 3], }
            """);
        File.WriteAllText(Path.Combine(_content, "data", "broken.json"), "{ \"name\": ");
        File.WriteAllText(Path.Combine(_content, "data", "Zeta.txt"), "z");
        File.WriteAllText(Path.Combine(_content, "data", "alpha.txt"), "a");
        File.WriteAllText(Path.Combine(_content, "data", "sub", "deep.txt"), "deep");
        File.WriteAllBytes(Path.Combine(_content, "images", "fixture.png"), PngDecoderTests.ForeignFixtureBytes);
        File.WriteAllText(Path.Combine(_content, "images", "not-a-png.png"), "plain text");

        // A relative link target is resolved from the folder that holds the link, so "../outside"
        // here means the sibling of Content.
        File.CreateSymbolicLink(Path.Combine(_content, "escape.txt"), "../outside/secret.txt");
        File.CreateSymbolicLink(Path.Combine(_content, "absolute-escape.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_content, "linkdir"), "../outside");
        File.CreateSymbolicLink(Path.Combine(_content, "data", "inner-link.txt"), "../hello.txt");
        // A link whose target climbs through another link: resolved physically, it leaves the folder.
        File.CreateSymbolicLink(Path.Combine(_content, "sneaky.txt"), "linkdir/../outside/secret.txt");

        // Set last, so that a failure while building the tree leaves the shared root untouched;
        // xUnit has no instance to dispose when a constructor throws.
        Resources.root = _content;
    }

    public void Dispose()
    {
        // The root goes back before the temporary folder is disposed, so it does not point into a
        // folder that is being cleaned up.
        Resources.root = _savedRoot;
        _dir.Dispose();
    }

    public sealed class Config
    {
        public string name;
        public float heat;
        public int[] steps;
    }

    /// <summary>
    /// Each entry is refused for its form or for where its links lead. "data/../hello.txt" would
    /// end at a file inside the folder, yet it is refused too, so a climbing segment is enough by
    /// itself.
    /// </summary>
    public static readonly TheoryData<string> Escapes = new()
    {
        "../x", "../outside/secret.txt", "/etc/passwd", "a/../../x", "data/../hello.txt", "..\\outside\\secret.txt",
        "C:/Windows/win.ini", "escape.txt", "absolute-escape.txt", "linkdir/secret.txt", "sneaky.txt", "", "bad\0name",
    };

    [Theory, MemberData(nameof(Escapes))]
    public void PathsThatLeaveTheContentFolderAreRefusedWithOneWarningEach(string path)
    {
        using var log = new LogCapture("refused");
        int expected = 0;
        // Takes an object so that one check fits both the null of the loaders and the boxed false
        // of Exists. Comparing the count after each call pins a missing or doubled warning to the
        // call that caused it, where a total of five at the end could hide one behind the other.
        void Refused(object result)
        {
            Assert.True(result is null or false, $"'{path}' was not refused");
            expected++;
            Assert.Equal(expected, log.Lines.Count);
        }
        Refused(Resources.LoadText(path));
        Refused(Resources.LoadBytes(path));
        Refused(Resources.LoadJson<Config>(path));
        Refused(Resources.LoadTexture(path));
        Refused(Resources.Exists(path));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.level));
    }

    [Theory]
    [InlineData("hello.txt", true)]
    [InlineData("data/./sub/deep", true)]
    [InlineData("../x", false)]
    [InlineData("a/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/win.ini", false)]
    [InlineData("", false)]
    [InlineData("bad\0name", false)]
    public void ContentPathsAreToldApartWithoutTouchingTheDiskOrTheLog(string path, bool ok)
    {
        using var log = new LogCapture("refused");
        // Only the form of the path counts: "data/./sub/deep" is accepted although the tree holds
        // just deep.txt there.
        Assert.Equal(ok, Resources.IsContentPath(path));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void LoadsTextBytesAndJson()
    {
        Assert.Equal("héllo\n", Resources.LoadText("hello.txt"));
        Assert.Equal("héllo\n", Resources.LoadText("data/inner-link.txt")); // a link that stays inside is fine
        Assert.Equal("deep", Resources.LoadText("data/./sub/deep.txt"));
        Assert.Equal("a"u8.ToArray(), Resources.LoadBytes("data/alpha.txt"));

        var config = Resources.LoadJson<Config>("data/config.json");
        Assert.Equal("forge", config.name);
        Assert.Equal(0.75f, config.heat);
        Assert.Equal(new[] { 1, 2, 3 }, config.steps);
    }

    [Fact]
    public void MissingOrBadFilesGiveNullAndOneWarning()
    {
        using var log = new LogCapture("data/");
        Assert.Null(Resources.LoadText("data/missing.txt"));
        Assert.Single(log.Lines, l => l.text.Contains("not found"));
        Assert.Null(Resources.LoadJson<Config>("data/broken.json"));
        Assert.Single(log.Lines, l => l.text.Contains("not valid JSON"));
        // The Single checks above look only for matching lines; this total rules out extra lines
        // with other wording.
        Assert.Equal(2, log.Lines.Count);

        using var imageLog = new LogCapture("images/");
        Assert.Null(Resources.LoadTexture("images/not-a-png.png"));
        Assert.Single(imageLog.Lines);
    }

    [Fact]
    public void LoadsATexture()
    {
        var tex = Resources.LoadTexture("images/fixture.png");
        Assert.Equal("images/fixture.png", tex.name);
        // Pixels are stored as four bytes in the order red, green, blue, alpha, so this is one
        // opaque red pixel.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, tex.rgba[..4]);
    }

    [Fact]
    public void ExistsAnswersQuietlyForMissingFiles()
    {
        using var log = new LogCapture("");
        Assert.True(Resources.Exists("hello.txt"));
        Assert.True(Resources.Exists("data/sub/deep.txt"));
        Assert.False(Resources.Exists("data/missing.txt"));
        Assert.False(Resources.Exists("data")); // a folder is not a file
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ListGivesTheFilesOfAFolderSortedAndLoadable()
    {
        // The order is ordinal: "Z" (90) sorts before "a" (97), which a culture-aware sort would
        // turn round. The sub folder is not descended into, and inner-link.txt stays because its
        // target lies inside the content folder. Names come back relative to the root, so they can
        // be passed straight to LoadBytes.
        Assert.Equal(new[] { "data/Zeta.txt", "data/alpha.txt", "data/broken.json", "data/config.json", "data/inner-link.txt" },
            Resources.List("data"));
        Assert.Equal(Resources.List("data"), Resources.List("data/"));
        Assert.Equal(new[] { "data/sub/deep.txt" }, Resources.List("data/sub"));

        // The root lists its own files, leaving out links that lead outside.
        Assert.Equal(new[] { "hello.txt" }, Resources.List(""));
        foreach (var file in Resources.List("data")) Assert.NotNull(Resources.LoadBytes(file));

        using var log = new LogCapture("'");
        // A link that leads outside, a climbing path and a folder that does not exist each give
        // null, not an empty array, and add one log line, hence the count of 3.
        Assert.Null(Resources.List("linkdir"));
        Assert.Null(Resources.List("../outside"));
        Assert.Null(Resources.List("nope"));
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void TheRootMayItselfBeALink()
    {
        string link = _dir["content-link"];
        Directory.CreateSymbolicLink(link, _content);
        // Files must be judged against the folder the link leads to. Compared with the path of the
        // link itself, a fully resolved file such as deep.txt would seem to lie outside the root.
        Resources.root = link;
        Assert.Equal("deep", Resources.LoadText("data/sub/deep.txt"));
        Assert.Null(Resources.LoadText("escape.txt"));
    }
}
