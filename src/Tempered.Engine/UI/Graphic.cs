namespace Tempered.Engine;

/// <summary>
/// Something the renderer draws in a canvas: drawn in <see cref="RectTransform.screenRect"/> while active
/// and enabled, tinted by <see cref="color"/>, its alpha multiplied by every enclosing
/// <see cref="CanvasGroup"/> (<see cref="groupAlpha"/>). A raycast target takes pointer presses.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => transform as RectTransform;

    /// <summary>The product of the alphas of the enabled canvas groups on this object and its ancestors.</summary>
    public float groupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = transform; t != null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g != null && g.enabled) a *= g.alpha;
            }
            return a;
        }
    }

    /// <summary>The enabled canvas nearest above this graphic (the one that draws it), or null.</summary>
    public Canvas canvas => UIHierarchy.CanvasOf(transform);
}

/// <summary>Fades, blocks or disables a whole subtree of UI at once.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplied into the alpha of every graphic in the subtree.</summary>
    public float alpha = 1f;
    /// <summary>When false, buttons, sliders and toggles in the subtree ignore the pointer (they still block it).</summary>
    public bool interactable = true;
    /// <summary>When false, nothing in the subtree is hit by the pointer; what lies below gets it instead.</summary>
    public bool blocksRaycasts = true;
}

/// <summary>Walks up the hierarchy for the rules that enclosing UI objects impose.</summary>
internal static class UIHierarchy
{
    /// <summary>False when an enabled canvas group at or above <paramref name="t"/> turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public static bool GroupsBlockRaycasts(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts) return false;
        }
        return true;
    }

    public static Canvas CanvasOf(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Whether <paramref name="go"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool IsAtOrBelow(GameObject go, GameObject root) =>
        !Object.IsNull(go) && !Object.IsNull(root) && go.transform.IsChildOf(root.transform);
}
