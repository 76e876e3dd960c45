namespace Tempered.Services;

/// <summary>One event of an <see cref="EventJournal"/>: its name and its named parameters, in order.</summary>
public sealed record JournalEntry(string name, (string key, object value)[] parameters)
{
    /// <summary>The value of a parameter, or null.</summary>
    public object this[string key]
    {
        get
        {
            foreach (var (k, v) in parameters) if (k == key) return v;
            return null;
        }
    }
}
