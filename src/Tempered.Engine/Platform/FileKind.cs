namespace Tempered.Engine;

/// <summary>What a path names, a link not followed (<see cref="SafeFile.KindOf"/>).</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    /// <summary>A pipe, a socket or a device.</summary>
    Other,
}
