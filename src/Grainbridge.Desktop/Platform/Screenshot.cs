using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Platform;

/// <summary>Saves what has been drawn into the back buffer of the current frame as a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Call between drawing and the end of the frame, while the back buffer still holds the frame.</summary>
    public static bool Save(string path)
    {
        string? directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        // Draw what raylib has batched before reading the pixels back.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            return ExportImage(image, path);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
