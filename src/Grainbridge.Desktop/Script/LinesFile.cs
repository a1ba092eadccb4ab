using Grainbridge.Engine.Files;

namespace Grainbridge.Desktop.Script;

/// <summary>Reads a line-based text file given on the command line; a file that cannot be read becomes the caller's error.</summary>
public static class LinesFile
{
    /// <summary>The most a script or a recording may hold: hours of play, even with the pointer dragged every frame.</summary>
    public const int MaxBytes = 64 << 20;

    /// <param name="fail">Makes the error from a reason, such as "no such file" or "a directory, not a file".</param>
    public static string[] Read(string path, Func<string, Exception> fail)
    {
        try
        {
            return InputFile.ReadLines(path, MaxBytes);
        }
        catch (InputFileException e)
        {
            throw fail(e.Message);
        }
    }
}
