using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>The objects of a built smith that the scene and the animation clips address.</summary>
public sealed class SmithRig
{
    public GameObject root;
    /// <summary>Hips pivot; its children follow the breathing scale.</summary>
    public GameObject body;
    public GameObject chest, head;
    public GameObject shoulderR, armR, forearmR, handR;
    public GameObject shoulderL, armL, handL;
    public GameObject legs, tongs;
    /// <summary>Where stage hammers and the growth head go (hammer space: handle up +Y, face +X).</summary>
    public Transform hammerSocket;
    /// <summary>The tips of the tongs' jaws.</summary>
    public Transform tongsTip;
    /// <summary>The one material of the whole smith; "_ColorDim" tints him when he tires.</summary>
    public Material material;
    /// <summary>Sweat drops at the forehead, scaled 0 until the smith tires.</summary>
    public GameObject sweat1, sweat2;
    /// <summary>The point (in the root's space, before any fitting) where the hammer face lands at the impact pose.</summary>
    public Vector3 strikeLocal;
    /// <summary>The hammer face at the impact pose minus the target, in world units, after fitting (zero when not fitted).</summary>
    public Vector3 strikeError;
}
