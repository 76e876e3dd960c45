using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Economy;

/// <summary>
/// Writes a number into a text only when the number, the text or the player's language changed. The words
/// around the number are a catalogue format with one slot ("COMBO x{n}"), split once per language into
/// what stands before and after it; money-like numbers are grouped as the language writes them.
/// </summary>
public sealed class CachedNumberText
{
    private readonly string _key, _slot;
    private readonly bool _grouped;
    private string _prefix = "", _suffix = "";
    private int _last;
    private Text _target;
    private bool _valid;
    private int _generation = -1;

    /// <summary>A bare number (grouped when <paramref name="grouped"/>: money, scores).</summary>
    public CachedNumberText(bool grouped = false) : this(null, null, grouped) { }

    /// <param name="key">The format's key; null for the number alone.</param>
    /// <param name="slot">The slot the number fills in the format.</param>
    public CachedNumberText(string key, string slot, bool grouped = false)
    {
        _key = key; _slot = slot; _grouped = grouped;
    }

    public void Show(Text target, int value)
    {
        if (target == null) return;
        int generation = I18nManager.generation;
        if (_valid && value == _last && ReferenceEquals(target, _target) && generation == _generation) return;
        if (generation != _generation) Split(generation);
        string number = _grouped ? I18nManager.Number(value) : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        target.text = _prefix.Length == 0 && _suffix.Length == 0 ? number : _prefix + number + _suffix;
        _last = value; _target = target; _valid = true;
    }

    /// <summary>Someone else wrote the text: the next <see cref="Show"/> writes whatever the number is.</summary>
    public void Forget() => _valid = false;

    private void Split(int generation)
    {
        _generation = generation;
        _prefix = _suffix = "";
        if (_key == null) return;
        string format = I18nManager.Tr(_key);
        string mark = "{" + _slot + "}";
        int at = format.IndexOf(mark, StringComparison.Ordinal);
        if (at < 0) { _prefix = format; return; }
        _prefix = format[..at];
        _suffix = format[(at + mark.Length)..];
    }
}
