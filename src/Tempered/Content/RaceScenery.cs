using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The pieces of the fruit race's set that are not the shared slicing field: a racer's backdrop (a glowing
/// gradient panel with a stone podium, so a small corner view reads as a portrait rather than a busy field)
/// and the opponent's cold blade trail.
/// </summary>
public static class RaceScenery
{
    /// <summary>Panel size: it fills the whole view of a camera 14.5 units in front of it with a 52° field of view, top edge included.</summary>
    public const float BackdropWidth = 9f, BackdropHeight = 16f;

    /// <summary>
    /// A backdrop centred on its root, facing −Z: <paramref name="glow"/> in the middle fading to
    /// <paramref name="edge"/> at the top and bottom, and a podium whose top lies <paramref name="floorY"/> below the root.
    /// </summary>
    public static GameObject Backdrop(string name, Transform parent, Color glow, Color edge, float floorY)
    {
        var go = GameObject.Create(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = BackdropMesh(glow, edge, floorY);
        r.materials = new[] { new Material(name, Color.white) { unlit = true, flatShading = true } };
        return go;
    }

    private static Mesh BackdropMesh(Color glow, Color edge, float floorY)
    {
        var mb = new MeshBuilder("RaceBackdrop");
        float w = BackdropWidth / 2f, h = BackdropHeight / 2f;
        float[] ys = { -h, floorY, floorY + 3f, h };
        Color[] cs = { Palette.Mul(edge, 0.7f), edge, glow, Palette.Mul(edge, 0.8f) };
        for (int i = 0; i + 1 < ys.Length; i++)
        {
            var a = new Vector3(-w, ys[i], 2.2f); var b = new Vector3(w, ys[i], 2.2f);
            var c = new Vector3(w, ys[i + 1], 2.2f); var d = new Vector3(-w, ys[i + 1], 2.2f);
            mb.AddQuad(a, d, c, b, cs[i], cs[i + 1], cs[i + 1], cs[i]);
        }
        // The podium: a low stone drum with a lighter rim.
        mb.Color(Palette.Stone).AddFrustum(new Vector3(0f, floorY - 0.5f, 0f), new Vector3(0f, floorY, 0f), 2.1f, 1.9f, 14);
        mb.Color(Palette.StoneLight).AddFrustum(new Vector3(0f, floorY - 0.02f, 0f), new Vector3(0f, floorY + 0.04f, 0f), 1.95f, 1.9f, 14);
        return mb.ToMesh();
    }

    /// <summary>A blade trail template (inactive until copied).</summary>
    public static GameObject Trail(string name, Transform parent, Color head, Color tail)
    {
        var go = GameObject.Create(name, parent);
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.startWidth = 0.5f;
        trail.startColor = head;
        trail.endColor = tail;
        return go;
    }
}
