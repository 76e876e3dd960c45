namespace Tempered.Collector;

/// <summary>
/// The problems found in one upload: the first <see cref="Kept"/> in words, the rest only counted, so a
/// document with a third of a million bad entries costs a short answer, not a long one.
/// </summary>
public sealed class ErrorList
{
    public const int Kept = 20;
    private readonly List<string> _first = new();

    public int count { get; private set; }
    public IReadOnlyList<string> first => _first;

    public void Add(string error)
    {
        if (_first.Count < Kept) _first.Add(error);
        count++;
    }
}
