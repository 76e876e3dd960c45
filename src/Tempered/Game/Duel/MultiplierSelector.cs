namespace Tempered.Game.Duel;

/// <summary>Marks the chosen option of the win panel's reward multiplier: it lights up and stands a little larger.</summary>
public sealed class MultiplierSelector : Component
{
    /// <summary>The options' backgrounds, and the multiplier each one sets.</summary>
    public Image[] options = Array.Empty<Image>();
    public int[] values = Array.Empty<int>();
    public Color chosen = Color.white, other = Color.white;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        var ui = DuelUIManager.instance;
        if (ui == null || ui.rewardWinIntMultiplier == _shown) return;
        _shown = ui.rewardWinIntMultiplier;
        for (int i = 0; i < options.Length && i < values.Length; i++)
        {
            if (options[i] == null) continue;
            bool on = values[i] == _shown;
            options[i].color = on ? chosen : other;
            options[i].transform.localScale = new System.Numerics.Vector3(on ? 1.1f : 1f, on ? 1.1f : 1f, 1f);
        }
    }
}
