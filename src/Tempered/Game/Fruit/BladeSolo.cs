using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>The blade of the fruit-slicing scene (tag "Blade").</summary>
public sealed class BladeSolo : PlayerBlade
{
    public static BladeSolo instance;
    public GameObject swipeTutorial;

    protected override float HalfWidth => 3f;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnDressing()
    {
        if (Prefs.GetInt(StoreKeys.SwipeTutorial) == 1 && swipeTutorial != null) swipeTutorial.SetActive(false);
    }

    protected override bool OnPress()
    {
        if (Prefs.GetInt(StoreKeys.SwipeTutorial) == 0)
        {
            Prefs.SetInt(StoreKeys.SwipeTutorial, 1);
            if (swipeTutorial != null) swipeTutorial.SetActive(false);
        }
        return true;
    }
}
