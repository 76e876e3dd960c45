/*
 * Checks which folders StartupJitProfile.PrepareFolder accepts, using a temporary directory that
 * Dispose removes after each case. Each theory row names a setup; Arrange builds it on disk and
 * returns the path to try. The test then expects either that same path and no reason, or null and
 * a reason that names the path. The sibling folder "elsewhere" is where the links point, and it
 * has to stay empty.
 */
using Tempered.Desktop;

namespace Tempered.Desktop.Tests;

public sealed class StartupJitProfileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tempered-jitprofile-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public enum Setup { Missing, Existing, WithRecord, FolderIsLink, RecordIsLink, RecordIsFolder, FileInFolderPlace, Relative }

    private string Arrange(Setup setup)
    {
        string folder = Path.Combine(_root, "startup");
        string record = Path.Combine(folder, StartupJitProfile.FileName);
        string elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        switch (setup)
        {
            case Setup.Existing: Directory.CreateDirectory(folder); break;
            case Setup.WithRecord: Directory.CreateDirectory(folder); File.WriteAllBytes(record, new byte[] { 1, 2, 3 }); break;
            case Setup.FolderIsLink: Directory.CreateSymbolicLink(folder, elsewhere); break;
            // The link dangles: "victim" does not exist, so a write through the link would create
            // it and the closing checks would find it.
            case Setup.RecordIsLink: Directory.CreateDirectory(folder); File.CreateSymbolicLink(record, Path.Combine(elsewhere, "victim")); break;
            // This creates the parent too, so the folder itself is real and only the record's name
            // is taken by a directory.
            case Setup.RecordIsFolder: Directory.CreateDirectory(record); break;
            case Setup.FileInFolderPlace: File.WriteAllText(folder, "not a folder"); break;
            // Resolves against the working directory, not _root, so Dispose would not remove it;
            // the test checks that it was not created.
            case Setup.Relative: return "relative-cache/startup";
        }
        return folder;
    }

    [Theory]
    [InlineData(Setup.Missing, true)]
    [InlineData(Setup.Existing, true)]
    [InlineData(Setup.WithRecord, true)]
    [InlineData(Setup.FolderIsLink, false)]
    [InlineData(Setup.RecordIsLink, false)]
    [InlineData(Setup.RecordIsFolder, false)]
    [InlineData(Setup.FileInFolderPlace, false)]
    [InlineData(Setup.Relative, false)]
    public void The_record_is_kept_only_in_a_real_folder_of_its_own_and_never_through_a_link(Setup setup, bool used)
    {
        string folder = Arrange(setup);
        var got = StartupJitProfile.PrepareFolder(folder, out var why);
        if (used)
        {
            Assert.Equal(folder, got);
            Assert.Null(why);
            Assert.True(Directory.Exists(folder));
        }
        else
        {
            Assert.Null(got);
            Assert.Contains(folder, why);
            if (setup == Setup.Relative) Assert.False(Directory.Exists(folder));
        }
        // Whatever the case, nothing was written where a link points.
        Assert.False(File.Exists(Path.Combine(_root, "elsewhere", "victim")));
        // Catches a file of any name, as when the folder itself is the link and a write would land
        // directly in "elsewhere".
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_root, "elsewhere")));
    }
}
