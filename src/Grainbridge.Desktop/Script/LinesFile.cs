namespace Grainbridge.Desktop.Script;

/// <summary>Reads a line-based text file given on the command line; a file that cannot be read becomes the caller's error.</summary>
public static class LinesFile
{
    /// <param name="fail">Makes the error from a reason, "no such file" or the system's message.</param>
    public static string[] Read(string path, Func<string, Exception> fail)
    {
        try
        {
            return File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw fail(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message);
        }
    }
}
