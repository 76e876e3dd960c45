/*
 * Maps each engine texture, by reference, to one raylib texture held in an Entry. Get creates or
 * refreshes that copy and stamps it with the current frame number, NextFrame advances the number
 * and sweeps out idle copies, and Dispose unloads whatever is left. NextFrame has to be called
 * once per frame, or nothing ever ages.
 */
using Raylib_cs;
using ETexture = Tempered.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, updated in place when <see cref="ETexture.version"/>
/// moves, released when unused for a while.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RTexture texture;
        public int version;
        public bool bilinear;
        public int lastUsedFrame;
    }

    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> _stale = new();
    private int _frame;

    public RTexture Get(ETexture t)
    {
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry { texture = Upload(t), version = t.version, bilinear = t.bilinear };
            SetFilter(e.texture, t.bilinear);
            _entries.Add(t, e);
        }
        else if (e.version != t.version)
        {
            // UpdateTexture writes into the copy at the size it was uploaded with, so rgba must
            // still hold that width and height.
            fixed (byte* p = t.rgba) Raylib.UpdateTexture(e.texture, p);
            e.version = t.version;
        }
        if (e.bilinear != t.bilinear) { SetFilter(e.texture, t.bilinear); e.bilinear = t.bilinear; }
        e.lastUsedFrame = _frame;
        return e.texture;
    }

    private static RTexture Upload(ETexture t)
    {
        fixed (byte* p = t.rgba)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    private static void SetFilter(RTexture tex, bool bilinear) =>
        Raylib.SetTextureFilter(tex, bilinear ? TextureFilter.Bilinear : TextureFilter.Point);

    public void NextFrame()
    {
        _frame++;
        // The sweep runs on each 300th frame and drops copies idle for more than 600: one last
        // used at frame 10 survives the sweep at 600 (590 idle) and goes at 900.
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var kv in _entries)
            if (_frame - kv.Value.lastUsedFrame > 600) _stale.Add(kv.Key);
        foreach (var t in _stale) { Raylib.UnloadTexture(_entries[t].texture); _entries.Remove(t); }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.texture);
        _entries.Clear();
    }
}
