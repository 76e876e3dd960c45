using Tempered.Engine;

namespace Tempered.Services;

/// <summary>The offline overlay. Play never needs a network, so the check only keeps the overlay hidden.</summary>
public sealed class NoInternetManager : BaseManager
{
    public GameObject canvas;

    protected override void Awake()
    {
        base.Awake();
        if (canvas != null) canvas.SetActive(false);
    }

    /// <summary>Hides the overlay; never blocks, never allocates, never changes game state.</summary>
    public void CheckInternet()
    {
        if (canvas != null && canvas.activeSelf) canvas.SetActive(false);
    }
}
