namespace Tempered.Engine;

/// <summary>
/// Colour properties by name. The host multiplies the vertex colour by "_Color" and by "_ColorDim"
/// (a tint that darkens a tired character) and adds "_EmissionColor" (glow).
/// </summary>
public sealed class Material : Asset
{
    public const string MainColor = "_Color";
    public const string DimColor = "_ColorDim";
    public const string EmissionColor = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    /// <summary>Flat shading gives the low-poly look; smooth is for round things (fruit).</summary>
    public bool flatShading = true;
    /// <summary>Drawn without lighting (glow, effects, sky).</summary>
    public bool unlit;
    public Texture2D mainTexture;

    public Material() { _colors[MainColor] = Color.white; }
    public Material(string name, Color color) : this() { this.name = name; _colors[MainColor] = color; }

    public Material(Material other)
    {
        name = other.name; flatShading = other.flatShading; unlit = other.unlit; mainTexture = other.mainTexture;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
    }

    public Color color { get => GetColor(MainColor); set => SetColor(MainColor, value); }

    public void SetColor(string property, Color c) => _colors[property] = c;
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : default;
    public bool HasColor(string property) => _colors.ContainsKey(property);
    public bool TryGetColor(string property, out Color c) => _colors.TryGetValue(property, out c);

    public void SetFloat(string property, float v) => _floats[property] = v;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
}
