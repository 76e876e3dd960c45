namespace Tempered.Services;

/// <summary>A text file of the content folder (".json" or ".txt"), loaded by the resource loader.</summary>
public sealed class TextAsset : Asset
{
    public readonly string text;

    public TextAsset(string name, string text) { this.name = name; this.text = text; }
}
