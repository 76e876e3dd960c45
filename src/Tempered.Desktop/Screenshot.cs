using Raylib_cs;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>The picture of one drawn frame as a PNG file, and what went wrong when it could not be written.</summary>
internal sealed class Screenshot
{
    /// <summary>Why the last picture could not be written; null when it was (or none was asked for).</summary>
    public string error { get; private set; }
    /// <summary>Whether a picture was taken at all.</summary>
    public bool taken { get; private set; }

    // raylib's own file export reports success for a file it could not finish (a full disk fails at the
    // close it never checks), so the PNG is made in memory and written here, where every error is seen.
    /// <summary>Takes the frame being drawn (call before EndDrawing) and writes it to <paramref name="path"/>.</summary>
    public unsafe void Take(string path)
    {
        taken = true;
        Rlgl.DrawRenderBatchActive(); // what is still batched is not in the framebuffer yet
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                Failed(path, "the PNG could not be encoded");
                return;
            }
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    f.Write(new ReadOnlySpan<byte>(png, size));
                    f.Flush(flushToDisk: false);
                }
                Log.Info($"screenshot: {path} ({img.Width}x{img.Height})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failed(path, e.Message);
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private void Failed(string path, string why)
    {
        error = $"screenshot {path} could not be written: {why}";
        Log.Error(error);
    }
}
