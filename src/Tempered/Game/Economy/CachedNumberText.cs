using Tempered.Engine;

namespace Tempered.Game.Economy;

/// <summary>Writes "prefix + n + suffix" into a text only when n (or the text) changed.</summary>
public sealed class CachedNumberText
{
    private readonly string _prefix, _suffix;
    private int _last;
    private Text _target;
    private bool _valid;

    public CachedNumberText(string prefix = "", string suffix = "") { _prefix = prefix; _suffix = suffix; }

    public void Show(Text target, int value)
    {
        if (target == null) return;
        if (_valid && value == _last && ReferenceEquals(target, _target)) return;
        target.text = _prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + _suffix;
        _last = value; _target = target; _valid = true;
    }

    /// <summary>Someone else wrote the text: the next <see cref="Show"/> writes whatever the number is.</summary>
    public void Forget() => _valid = false;
}
