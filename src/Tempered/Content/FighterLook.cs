using Tempered.Engine;

namespace Tempered.Content;

/// <summary>A fighter's look. The player keeps the forge palette; opponents are dyed by their colour set.</summary>
public readonly record struct FighterLook(Headgear headgear, bool beard, float bulk, float size, bool horns = false)
{
    public static readonly FighterLook Player = new(Headgear.None, true, 1f, 1f);
}
