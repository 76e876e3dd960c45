using Tempered.Engine;

namespace Tempered.Content;

/// <summary>What sets one fighter model apart: headgear, beard, build and size.</summary>
public enum Headgear { None, Hood, Bandana, Helmet, HornedHelmet, Crown }

/// <summary>A fighter's look. The player keeps the forge palette; opponents are dyed by their colour set.</summary>
public readonly record struct FighterLook(Headgear headgear, bool beard, float bulk, float size, bool horns = false)
{
    public static readonly FighterLook Player = new(Headgear.None, true, 1f, 1f);
}
