namespace Tempered.Engine;

/// <summary>What the host draws this frame: the enabled cameras, renderers, lights, particle systems and canvases.</summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> cameras = new();
    public readonly List<Renderer> renderers = new();
    public readonly List<Light> lights = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<Canvas> canvases = new();
    public readonly List<TextMesh> textMeshes = new();
    public readonly List<TrailRenderer> trails = new();

    /// <summary>Ambient light added to every lit surface.</summary>
    public Color ambientLight = new(0.32f, 0.27f, 0.26f);

    /// <summary>Cameras in draw order (lowest depth first; equal depths keep enable order).</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras);
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i]; int j = i - 1;
            while (j >= 0 && into[j].depth > c.depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    /// <summary>Canvases in draw order (lowest sort order first, overlays last).</summary>
    public void SortedCanvases(List<Canvas> into)
    {
        into.Clear();
        into.AddRange(canvases);
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i]; int j = i - 1;
            while (j >= 0 && into[j].sortingOrder > c.sortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}

public static class RenderSettings
{
    public static Color ambientLight
    {
        get => World.Current.rendering.ambientLight;
        set => World.Current.rendering.ambientLight = value;
    }
}
