using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>The smithy's objects that the scene refers to.</summary>
public sealed class ForgeRig
{
    public GameObject root, floor, wall, anvil, forge, coals, barrel, weaponRack;
    /// <summary>
    /// Where the sword lies: on the anvil face, tilted so that the blade's flat (sword space −Z) faces up
    /// towards the camera. Children use sword space (blade along +X).
    /// </summary>
    public Transform anvilTop;
    public Light forgeLight;
    /// <summary>The forge's always-on embers.</summary>
    public GameObject embers;
}
