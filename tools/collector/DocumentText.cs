using System.Text.Json;

namespace Tempered.Collector;

/// <summary>
/// What the JSON parser lets through but nothing downstream can hold: text that is not valid UTF-8 (raw
/// bytes, or an escaped lone surrogate) and numbers beyond a double's range. Each is named by its place in
/// the document. Checked over every name and value before any field is read.
/// </summary>
public static class DocumentText
{
    public static void Check(JsonElement root, ErrorList errors) => Walk(root, "", errors);

    private static void Walk(JsonElement e, string at, ErrorList errors)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException)
                    {
                        errors.Add($"a property name in {Where(at)} is not valid UTF-8 text");
                        continue;
                    }
                    Walk(p.Value, at.Length == 0 ? name : at + "." + name, errors);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Walk(item, $"{at}[{i++}]", errors);
                break;
            case JsonValueKind.String:
                try { e.GetString(); }
                catch (InvalidOperationException) { errors.Add($"{Where(at)} is not valid UTF-8 text"); }
                break;
            case JsonValueKind.Number:
                if (!e.TryGetDouble(out double d) || !double.IsFinite(d)) errors.Add($"{Where(at)} is not a finite number");
                break;
        }
    }

    private static string Where(string at) => at.Length == 0 ? "the document" : at;
}
