using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>A debug stepper through the fight's staging cameras, on the keys A, S, D, F, G and H.</summary>
public sealed class Camerachange : Component
{
    public GameObject c1, c2, c3, c4, c5, mainc;
    public GameObject gamepanel;

    protected override void Update()
    {
        if (DebugKeys.GetKeyDown(Key.A)) Set(c1, true);
        if (DebugKeys.GetKeyDown(Key.S)) { Set(c1, false); Set(c2, true); }
        if (DebugKeys.GetKeyDown(Key.D)) { Set(c2, false); Set(c3, true); }
        if (DebugKeys.GetKeyDown(Key.F)) { Set(c3, false); Set(c4, true); }
        if (DebugKeys.GetKeyDown(Key.G)) { Set(c4, false); Set(c5, true); }
        if (DebugKeys.GetKeyDown(Key.H)) { Set(c5, false); Set(mainc, true); Set(gamepanel, true); }
    }

    private static void Set(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
