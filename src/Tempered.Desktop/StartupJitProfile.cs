using System.Runtime;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// The runtime's record of the methods a start compiles (generic instantiations over the game's own types
/// that ahead-of-time code cannot hold), kept beside the content cache. The next start compiles them on
/// background threads ahead of the main thread, which then finds them ready. The runtime checks the record
/// against the assemblies it was made with and ignores what no longer matches, and rewrites it at exit;
/// a folder or record that is a link (or a relative folder) is not used, so the exit never writes through one,
/// and neither is a record that is no regular file: the runtime would wait for ever opening a pipe.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>What <see cref="Start"/> did, for the log.</summary>
    public static string note { get; private set; } = "startup compile record: off";

    /// <summary>
    /// The folder to keep the record in, made if missing; null (and <paramref name="why"/>) when the folder or
    /// the record is a link, or the folder cannot be made.
    /// </summary>
    public static string PrepareFolder(string folder, out string why)
    {
        why = null;
        if (!Path.IsPathFullyQualified(folder)) { why = $"{folder} is not a full path"; return null; }
        try
        {
            Directory.CreateDirectory(folder);
            if (new DirectoryInfo(folder).LinkTarget != null) { why = $"{folder} is a link"; return null; }
            string file = Path.Combine(folder, FileName);
            switch (SafeFile.KindOf(file))
            {
                case FileKind.Link: why = $"{file} is a link"; return null;
                case FileKind.Folder: why = $"{file} is a folder"; return null;
                case FileKind.Other: why = $"{file} is not a regular file (a pipe, a socket or a device)"; return null;
            }
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"{folder} cannot be made: {e.Message}";
            return null;
        }
    }

    /// <summary>The record's folder for this environment: beside the content cache.</summary>
    public static string DefaultFolder() => Path.Combine(Path.GetDirectoryName(ContentCacheFolder.FromEnvironment())!, "startup");

    /// <summary>Starts recording (and replaying the last record); call first thing, before the slow parts.</summary>
    public static void Start(string folder)
    {
        var usable = PrepareFolder(folder, out var why);
        if (usable == null)
        {
            note = $"startup compile record: not kept ({why})";
            return;
        }
        ProfileOptimization.SetProfileRoot(usable);
        ProfileOptimization.StartProfile(FileName);
        note = $"startup compile record: {Path.Combine(usable, FileName)}";
    }
}
