using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// How a decided fight leaves the scene while it has no result screens: a pause in real time (the defeat's
/// slow motion must not stretch it), then back to the forge, build index 0.
/// </summary>
public static class FightExit
{
    /// <summary>Real seconds between the defeat and the way back.</summary>
    public const float Pause = 2.5f;

    public static IEnumerator<Wait> BackToForge()
    {
        yield return Wait.RealSeconds(Pause);
        SceneManager.LoadScene(0);
    }
}
