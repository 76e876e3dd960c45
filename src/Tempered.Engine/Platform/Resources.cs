using System.Text;
using System.Text.Json;

namespace Tempered.Engine;

/// <summary>
/// Read-only access to the content folder. Every path is relative to <see cref="root"/> and uses '/'.
/// A path that is absolute, contains "..", or leads outside the root (also through a symbolic link) is
/// refused: the call returns null (false for <see cref="Exists"/>) and logs one warning. A missing file
/// also returns null with a warning. Nothing here throws for a bad path or a bad file.
/// </summary>
public static class Resources
{
    /// <summary>The content folder; the host may point it elsewhere.</summary>
    public static string root = Path.Combine(AppContext.BaseDirectory, "Content");

    private const int MaxLinks = 40;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        // Content types are written with public fields, like the components that use them.
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes == null ? null : Encoding.UTF8.GetString(StripBom(bytes));
    }

    public static byte[] LoadBytes(string path)
    {
        if (!ResolveFile(path, out var full)) return null;
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Resource '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a JSON file into <typeparamref name="T"/>; default(T) when missing or not valid JSON.</summary>
    public static T LoadJson<T>(string path)
    {
        var bytes = LoadBytes(path);
        if (bytes == null) return default;
        try { return JsonSerializer.Deserialize<T>(StripBom(bytes), JsonOptions); }
        catch (JsonException e)
        {
            Log.Warn($"Resource '{path}' is not valid JSON for {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    /// <summary>Decodes a PNG file (see <see cref="PngDecoder"/>); null when missing or unreadable.</summary>
    public static Texture2D LoadTexture(string path)
    {
        var bytes = LoadBytes(path);
        if (bytes == null) return null;
        try
        {
            var tex = PngDecoder.Decode(bytes);
            tex.name = path;
            return tex;
        }
        catch (InvalidDataException e)
        {
            Log.Warn($"Resource '{path}' is not a readable PNG image: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> is a content path at all (relative, no "..", no NUL), without looking
    /// at the disk and without logging. A path that passes may still be refused for leading out through a link.
    /// </summary>
    public static bool IsContentPath(string path) => Refusal(path, allowRoot: false) == null;

    /// <summary>True when the file exists inside the content folder (a missing file is not logged).</summary>
    public static bool Exists(string path)
    {
        if (!Resolve(path, allowRoot: false, out var full)) return false;
        return File.Exists(full);
    }

    /// <summary>
    /// The files directly in <paramref name="folder"/> ("" for the root), as root-relative paths that the
    /// Load calls take, sorted ordinally. Null when the folder is refused or missing.
    /// </summary>
    public static string[] List(string folder)
    {
        if (!Resolve(folder ?? "", allowRoot: true, out var full)) return null;
        if (!Directory.Exists(full))
        {
            Log.Warn($"Resource folder '{folder}' not found in {root}");
            return null;
        }
        string realRoot = RealPath(Path.GetFullPath(root));
        string prefix = NormalizeFolder(folder);
        var result = new List<string>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(full))
            {
                // A link inside the folder may point out of it; what List offers must also load.
                if (!IsInside(RealPath(file), realRoot, allowRoot: false)) continue;
                result.Add(prefix + Path.GetFileName(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Resource folder '{folder}' cannot be listed: {e.Message}");
            return null;
        }
        result.Sort(StringComparer.Ordinal);
        return result.ToArray();
    }

    private static string NormalizeFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return "";
        var parts = folder.Split('/', '\\', StringSplitOptions.RemoveEmptyEntries);
        var kept = parts.Where(p => p != ".").ToArray();
        return kept.Length == 0 ? "" : string.Join('/', kept) + "/";
    }

    private static ReadOnlySpan<byte> StripBom(byte[] b)
        => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;

    private static bool ResolveFile(string path, out string full)
    {
        if (!Resolve(path, allowRoot: false, out full)) return false;
        if (File.Exists(full)) return true;
        Log.Warn($"Resource '{path}' not found in {root}");
        return false;
    }

    /// <summary>
    /// Turns a content path into the real path of the file it names, or refuses it with one warning.
    /// The check runs on the real path (links followed), so a link inside the content folder cannot
    /// reach files outside it.
    /// </summary>
    internal static bool Resolve(string path, bool allowRoot, out string full)
    {
        full = null;
        string why = Refusal(path, allowRoot);
        if (why == null)
        {
            try
            {
                string realRoot = RealPath(Path.GetFullPath(root));
                string candidate = Path.GetFullPath(Path.Combine(realRoot, path));
                if (!IsInside(candidate, realRoot, allowRoot)) why = "it leads outside the content folder";
                else
                {
                    string real = RealPath(candidate);
                    if (!IsInside(real, realRoot, allowRoot)) why = "it leads outside the content folder through a link";
                    else full = real;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                why = e.Message;
            }
        }
        if (why == null) return true;
        Log.Warn($"Resource path '{path}' refused: {why}");
        return false;
    }

    private static string Refusal(string path, bool allowRoot)
    {
        if (path == null) return "no path given";
        if (path.Length == 0) return allowRoot ? null : "empty path";
        if (path.IndexOf('\0') >= 0) return "it contains a NUL character";
        if (Path.IsPathRooted(path) || path[0] is '/' or '\\' || (path.Length >= 2 && path[1] == ':'))
            return "it is absolute; content paths are relative to the content folder";
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return "it contains '..'";
        return null;
    }

    private static bool IsInside(string path, string rootPath, bool allowRoot)
    {
        string r = Path.TrimEndingDirectorySeparator(rootPath);
        string p = Path.TrimEndingDirectorySeparator(path);
        if (string.Equals(p, r, StringComparison.Ordinal)) return allowRoot;
        return p.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path with every symbolic link followed, like realpath(3); the parts that do not exist are kept
    /// as written. ".." inside a link target is applied after the link is followed, as the OS does.
    /// </summary>
    internal static string RealPath(string fullPath)
    {
        string rootPart = Path.GetPathRoot(fullPath) ?? "";
        var pending = new List<string>(fullPath[rootPart.Length..].Split(Seps, StringSplitOptions.RemoveEmptyEntries));
        pending.Reverse(); // a stack: the next part is at the end
        string resolved = rootPart;
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (part == ".") continue;
            if (part == "..")
            {
                resolved = Path.GetDirectoryName(resolved) ?? resolved;
                continue;
            }
            string next = Path.Combine(resolved, part);
            string target = new FileInfo(next).LinkTarget;
            if (target == null) { resolved = next; continue; }
            if (++links > MaxLinks) throw new IOException($"too many levels of links at {next}");
            if (Path.IsPathRooted(target)) resolved = Path.GetPathRoot(target) ?? rootPart;
            string[] targetParts = target[(Path.GetPathRoot(target)?.Length ?? 0)..].Split(Seps, StringSplitOptions.RemoveEmptyEntries);
            for (int i = targetParts.Length - 1; i >= 0; i--) pending.Add(targetParts[i]);
        }
        return resolved;
    }

    private static readonly char[] Seps = { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar };
}
