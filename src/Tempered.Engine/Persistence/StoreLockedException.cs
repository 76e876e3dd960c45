namespace Tempered.Engine;

/// <summary>Another running game holds the data folder; its progress store is left alone.</summary>
public sealed class StoreLockedException : Exception
{
    public string dataDir { get; }

    public StoreLockedException(string dataDir, Exception inner = null)
        : base($"{Application.productName} is already running with the data folder {dataDir}; "
               + "close it first, or start this one with another data folder.", inner)
    {
        this.dataDir = dataDir;
    }
}
