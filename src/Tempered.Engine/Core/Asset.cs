namespace Tempered.Engine;

/// <summary>
/// Shared data (meshes, materials, textures, clips). Creating a copy of an object tree shares assets
/// instead of copying them, so templates and their copies draw from one upload.
/// </summary>
public abstract class Asset
{
    public string name = "";
}
