namespace Tempered.Engine;

public enum LightType { Directional, Point }

/// <summary>A light; the host uses the first directional one as the key light and adds point lights.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;

    internal override void EngineEnable() => World.Current.rendering.lights.Add(this);
    internal override void EngineDisable() => World.Current.rendering.lights.Remove(this);
}
