using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The two racers of the fruit race, posed: the player is the smith of the forge with a hammer in hand, the
/// opponent the same build dyed cold steel-blue so the two halves tell apart at a glance. Figures face −Z,
/// towards the camera, feet at the root.
/// </summary>
public static class RaceFigures
{
    /// <summary>The opponent's tint over the smith's colours.</summary>
    public static readonly Color OpponentDye = Color.Hex("#7894D6");

    public static GameObject Player(string name, Transform parent, RacePose pose) => Build(name, parent, pose, Color.white, hammer: true);

    public static GameObject Opponent(string name, Transform parent, RacePose pose) => Build(name, parent, pose, OpponentDye, hammer: false);

    private static GameObject Build(string name, Transform parent, RacePose pose, Color dye, bool hammer)
    {
        var rig = SmithModel.Build(parent);
        rig.root.name = name;
        rig.material.color = dye;
        if (hammer) HammerModels.Build(0, rig.hammerSocket);
        Pose(rig, pose);
        return rig.root;
    }

    /// <summary>Joint angles (degrees about X; shoulders raise at negative angles) of each stance.</summary>
    private static void Pose(SmithRig rig, RacePose pose)
    {
        var (chest, head, right, left, rightRoll, leftRoll) = pose switch
        {
            RacePose.Win => (-8f, -14f, -160f, -160f, 20f, -20f),
            RacePose.Lose => (28f, 34f, 12f, 12f, 0f, 0f),
            _ => (0f, 0f, SmithModel.RestShoulderAngle, 0f, 0f, 0f),
        };
        rig.chest.transform.localRotation = MathX.Euler(chest, 0f, 0f);
        rig.head.transform.localRotation = MathX.Euler(head, 0f, 0f);
        rig.shoulderR.transform.localRotation = MathX.Euler(right, 0f, rightRoll);
        rig.shoulderL.transform.localRotation = MathX.Euler(left, 0f, leftRoll);
    }
}
