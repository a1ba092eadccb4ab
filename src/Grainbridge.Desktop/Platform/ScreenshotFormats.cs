namespace Grainbridge.Desktop.Platform;

/// <summary>The image formats a screenshot can be written in, chosen by the file's extension.</summary>
public static class ScreenshotFormats
{
    private static readonly string[] Extensions = [".png", ".bmp", ".tga", ".jpg", ".qoi"];

    /// <summary>For messages and help: ".png, .bmp, ...".</summary>
    public static string Listed => string.Join(", ", Extensions);

    /// <summary>Why a screenshot cannot be written under this name, or null when it can.</summary>
    public static string? Problem(string path)
    {
        string extension = Path.GetExtension(path);
        if (extension.Length == 0)
        {
            return $"{Path.GetFileName(path)} has no extension, which chooses the image format; use one of {Listed} (for example shot.png).";
        }

        return Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase)
            ? null
            : $"{extension} is not an image format it can write; use one of {Listed}.";
    }
}
