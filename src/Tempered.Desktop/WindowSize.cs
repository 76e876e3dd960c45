namespace Tempered.Desktop;

/// <summary>
/// The window's size: what was asked for, held between the smallest size at which the game's text stays
/// readable and what the screen can show. A window larger than the screen costs memory and time for pixels
/// nobody sees (16384 × 16384 took 4.4 GB and half a minute for three frames); one smaller than the readable
/// size shrinks the smallest labels (28 units of the 1920-unit canvas) below 10 pixels.
/// </summary>
public readonly record struct WindowSize(int width, int height, int minWidth, int minHeight, string note)
{
    /// <summary>The smallest window that shows the 9:16 view with every text at 10 px or more.</summary>
    public const int ReadableWidth = 405, ReadableHeight = 720;

    /// <summary>The largest side ever used, also where the screen's size is not known.</summary>
    public const int MaximumSide = 8192;

    /// <summary>
    /// Fits the requested size to a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// (0 or less when unknown); <see cref="note"/> says what changed, or is null when nothing did.
    /// </summary>
    public static WindowSize Fit(int width, int height, int screenWidth, int screenHeight)
    {
        int maxW = screenWidth > 0 ? Math.Min(screenWidth, MaximumSide) : MaximumSide;
        int maxH = screenHeight > 0 ? Math.Min(screenHeight, MaximumSide) : MaximumSide;
        // On a screen smaller than the readable size the screen wins: a window must fit to be used at all.
        int minW = Math.Min(ReadableWidth, maxW), minH = Math.Min(ReadableHeight, maxH);
        int w = Math.Clamp(width, minW, maxW), h = Math.Clamp(height, minH, maxH);
        string note = null;
        if (w < width || h < height)
            note = $"window: {width}x{height} is larger than the screen allows ({maxW}x{maxH}); using {w}x{h}";
        else if (w > width || h > height)
            note = $"window: {width}x{height} is smaller than the game's text can be read at ({minW}x{minH}); using {w}x{h}";
        return new WindowSize(w, h, minW, minH, note);
    }
}
