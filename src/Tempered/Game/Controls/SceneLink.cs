using Tempered.Engine;

namespace Tempered.Game.Controls;

/// <summary>A button target that loads a scene of the build list: the way a scene binds "go there" to a button.</summary>
public sealed class SceneLink : Component
{
    public int buildIndex = -1;
    public string sceneName;

    public void Load()
    {
        if (!string.IsNullOrEmpty(sceneName)) SceneManager.LoadScene(sceneName);
        else SceneManager.LoadScene(buildIndex);
    }
}
