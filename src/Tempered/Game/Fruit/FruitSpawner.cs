using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// The fruit-slicing scene's spawner: throws while the blade is sharp, then ends the run — result panel,
/// the forged sword reset to a fresh first-tier blank, and back to the scene below.
/// </summary>
public sealed class FruitSpawner : FruitSpawnerBase
{
    /// <summary>Seconds the result panel shows before the run returns.</summary>
    public const float ResultSeconds = 3f;

    // Re-enabling the spawner must not start a second set of streams.
    private bool _streamsStarted;

    private static float Sharpness
    {
        get
        {
            var input = InputController.instance;
            return input != null && input.topSlider != null ? input.topSlider.value : 0f;
        }
    }

    protected override bool SinglesFlag() => Sharpness > 0f;
    protected override bool CombosFlag() => Sharpness != 0f;

    protected override void OnEnable()
    {
        if (_streamsStarted) return;
        _streamsStarted = true;
        StartStreams();
    }

    protected override IEnumerator<Wait> AfterSingles()
    {
        int duello = Prefs.GetInt(StoreKeys.Duello);
        if (duello != 2) Prefs.SetInt(StoreKeys.Duello, duello + 1);
        var input = InputController.instance;
        if (input != null && input.resultPanel != null) input.resultPanel.SetActive(true);
        yield return Wait.Seconds(ResultSeconds);
        SpendBlade();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex - 1);
    }

    /// <summary>The run has used the forged sword up: the next visit to the forge starts at the first tier with a fresh blank.</summary>
    public static void SpendBlade()
    {
        Prefs.DeleteKey(StoreKeys.TopLevelText);
        Prefs.SetFloat(StoreKeys.TopLevelSliderValue, 0f);
        Prefs.DeleteKey(StoreKeys.Blendshape);
        Prefs.DeleteKey(StoreKeys.BladeSap);
    }
}
