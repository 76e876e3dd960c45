using Tempered.Engine;

namespace Tempered.Content;

/// <summary>The objects of a built fighter that the fight scene and its clips address.</summary>
public sealed class FighterRig
{
    public GameObject root;
    /// <summary>The torso: a skinned mesh whose blend shape 1 shows strength, and the material slots.</summary>
    public GameObject body;
    public GameObject head, swordArm, freeArm;
    /// <summary>Where the sword goes: its +X runs along the blade, away from the fist.</summary>
    public Transform swordSocket;
    /// <summary>The shared material slots of every part (0 hair, 1 shirt, 2 skin, 3 leather, 4 trousers).</summary>
    public Material[] materials;
    /// <summary>Sweat drops at the temples, scaled 0 until the fighter tires.</summary>
    public GameObject sweat1, sweat2;
    /// <summary>At the height of the chest, in front: where blows land.</summary>
    public Transform hitPoint;
}
