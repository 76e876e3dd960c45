using System.Text.Json;

namespace Tempered.Services;

/// <summary>
/// Every text a player reads, in every shipped language: the language codes in their order, and per code a
/// table from text key to text. Loaded from the content folder "I18n", one JSON file per language:
/// <c>{ "order": 1, "name": "Français", "texts": { "SETTINGS": "PARAMÈTRES", "forge": { "sliceIt": "TRANCHE !" } } }</c>.
/// A nested object is a group of keys: its entries are read as "group.key" ("forge.sliceIt"), so each screen
/// keeps its texts together. A text with a number or a name in it is a format with named slots,
/// "+{amount} $", filled by <see cref="Fill"/>; translations move the slots, never split the text.
/// </summary>
public sealed class Localization
{
    public const string Fallback = "EN";

    private readonly List<string> _codes = new();
    private readonly Dictionary<string, string> _names = new();
    private readonly Dictionary<string, Dictionary<string, string>> _texts = new();

    /// <summary>The language codes in their stored order.</summary>
    public IReadOnlyList<string> codes => _codes;

    public bool Contains(string code) => code != null && _texts.ContainsKey(code);

    public string NameOf(string code) => code != null && _names.TryGetValue(code, out var n) ? n : code;

    /// <summary>Adds a language at the end of the order (or replaces its texts).</summary>
    public Localization Add(string code, string name, IDictionary<string, string> texts)
    {
        if (!_texts.ContainsKey(code)) _codes.Add(code);
        _names[code] = name ?? code;
        _texts[code] = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        return this;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="code"/>, else in English, else the key itself.</summary>
    public string Get(string code, string key)
    {
        if (key == null) return "";
        if (code != null && _texts.TryGetValue(code, out var t) && t.TryGetValue(key, out var s)) return s;
        if (_texts.TryGetValue(Fallback, out var en) && en.TryGetValue(key, out var f)) return f;
        return key;
    }

    /// <summary>Whether <paramref name="code"/> has its own text for <paramref name="key"/> (no fallback).</summary>
    public bool Has(string code, string key) =>
        code != null && key != null && _texts.TryGetValue(code, out var t) && t.ContainsKey(key);

    /// <summary>
    /// <paramref name="format"/> with every "{name}" slot of <paramref name="slot"/> replaced by
    /// <paramref name="value"/>; other slots and braces stay as they are.
    /// </summary>
    public static string Fill(string format, string slot, string value)
    {
        if (string.IsNullOrEmpty(format) || string.IsNullOrEmpty(slot)) return format ?? "";
        string mark = "{" + slot + "}";
        return format.Contains(mark, StringComparison.Ordinal) ? format.Replace(mark, value ?? "", StringComparison.Ordinal) : format;
    }

    /// <summary>The slot names of a format ("{amount}" gives "amount"), in order of first use.</summary>
    public static IReadOnlyList<string> SlotsOf(string format)
    {
        var slots = new List<string>();
        if (string.IsNullOrEmpty(format)) return slots;
        for (int i = format.IndexOf('{'); i >= 0; i = format.IndexOf('{', i + 1))
        {
            int end = format.IndexOf('}', i + 1);
            if (end < 0) break;
            string name = format.Substring(i + 1, end - i - 1);
            if (name.Length > 0 && IsSlotName(name) && !slots.Contains(name)) slots.Add(name);
        }
        return slots;
    }

    private static bool IsSlotName(string s)
    {
        foreach (char c in s) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>The text keys of one language, sorted.</summary>
    public IReadOnlyList<string> KeysOf(string code)
    {
        var keys = code != null && _texts.TryGetValue(code, out var t) ? new List<string>(t.Keys) : new List<string>();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Every text of every language (to check that the font draws them all).</summary>
    public IEnumerable<string> AllTexts()
    {
        foreach (var t in _texts.Values)
            foreach (var s in t.Values) yield return s;
    }

    /// <summary>Loads every language file of the content folder <paramref name="folder"/> (see <see cref="FromFiles"/>).</summary>
    public static Localization LoadFolder(string folder)
    {
        var files = new List<KeyValuePair<string, string>>();
        foreach (var path in Resources.List(folder) ?? Array.Empty<string>())
        {
            if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            string text = Resources.LoadText(path);
            if (text != null) files.Add(new(Path.GetFileNameWithoutExtension(path), text));
        }
        return FromFiles(files);
    }

    /// <summary>
    /// The languages of language files given as (file name = language code, JSON text), ordered by their
    /// "order" and then by code. A file that cannot be read is logged and left out.
    /// </summary>
    public static Localization FromFiles(IEnumerable<KeyValuePair<string, string>> files)
    {
        var found = new List<(int order, string code, string name, Dictionary<string, string> texts)>();
        foreach (var (fileName, text) in files)
        {
            string code = fileName.ToUpperInvariant();
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                int order = root.TryGetProperty("order", out var o) && o.TryGetInt32(out int n) ? n : int.MaxValue;
                string name = root.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString() : code;
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                if (root.TryGetProperty("texts", out var t) && t.ValueKind == JsonValueKind.Object) ReadGroup(t, "", texts);
                found.Add((order, code, name, texts));
            }
            catch (JsonException e)
            {
                Log.Warn($"[I18n] {fileName} is not valid JSON and is left out: {e.Message}");
            }
        }
        found.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : string.CompareOrdinal(a.code, b.code));
        var loc = new Localization();
        foreach (var f in found) loc.Add(f.code, f.name, f.texts);
        return loc;
    }

    // A group's entries are its own texts and, for nested objects, its sub-groups' as "group.key".
    private static void ReadGroup(JsonElement group, string prefix, Dictionary<string, string> into)
    {
        foreach (var p in group.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) into[prefix + p.Name] = p.Value.GetString();
            else if (p.Value.ValueKind == JsonValueKind.Object) ReadGroup(p.Value, prefix + p.Name + ".", into);
        }
    }
}
