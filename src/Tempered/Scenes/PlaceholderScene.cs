using System.Numerics;
using Tempered.Content;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// A scene slot of the build list whose real scene has not landed yet: a dim screen with its name and one
/// "back to the forge" button, so a load into it never dead-ends the game.
/// </summary>
public static class PlaceholderScene
{
    /// <summary>The name of the placeholder's root object.</summary>
    public const string RootName = "Placeholder";

    public static Action<Scene> For(string title) => scene => Build(title);

    /// <summary>Whether this loaded scene is a placeholder rather than the real scene of its slot.</summary>
    public static bool Holds(Scene scene)
    {
        var roots = scene.rootObjects;
        return roots.Count > 0 && roots[0].name == RootName;
    }

    private static void Build(string title)
    {
        var root = new GameObject(RootName);
        MainCameraRig(root.transform, new Vector3(0f, 0f, -10f), Vector3.Zero, 50f, BgDeep);
        var canvas = Canvas("Canvas", 0);
        var t = canvas.transform;
        Label(t, "Title", title, UiRect.Centred(540, 1200, 960, 160), TextSize.Banner);
        var link = canvas.AddComponent<SceneLink>();
        link.buildIndex = 0;
        var back = Button(t, "BackToForge", UiRect.Centred(540, 800, 640, 150), ForgeGlow, Icons.Pill(), link, nameof(SceneLink.Load), sliced: true);
        Label(back.transform, "Label", "BACK TO THE FORGE", new UiRect(0, 0, 640, 150), TextSize.Button);
    }
}
