using Grainbridge.Engine.Graphics;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Board;

/// <summary>
/// The six sand colours as a player with a colour-vision deficiency sees them: the simulation of
/// Machado, Oliveira and Fernandes (2009) at severity 1.0, applied in linear RGB, then the CIE76
/// colour difference in CIE Lab (D65). The colours compared are those the board shows in the contrast
/// mode, read through the look itself where no pattern covers them.
/// </summary>
public class ColourVisionTests
{
    /// <summary>The smallest CIE76 ΔE between any two colours that counts as telling them apart at a glance.</summary>
    private const double MinimumDeltaE = 20;

    private static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Tritanopia =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    [Theory]
    [InlineData(nameof(Deuteranopia))]
    [InlineData(nameof(Protanopia))]
    [InlineData(nameof(Tritanopia))]
    public void TheContrastColoursStayApartForEachDeficiency(string vision)
    {
        var seen = Shown(ColourMode.Contrast).Select(c => Lab(Simulate(c, Matrix(vision)))).ToList();

        Assert.True(Closest(seen) >= MinimumDeltaE, $"{vision}: the closest two colours are ΔE {Closest(seen):0.0} apart");
    }

    /// <summary>The measure tells: the game's own red and green run together for a deuteranope.</summary>
    [Fact]
    public void TheStandardColoursDoNotStayApartWithoutRedGreenVision()
    {
        var seen = Shown(ColourMode.Standard).Select(c => Lab(Simulate(c, Deuteranopia))).ToList();

        Assert.True(Closest(seen) < MinimumDeltaE);
        Assert.True(Closest(Shown(ColourMode.Standard).Select(Lab).ToList()) >= MinimumDeltaE);
    }

    private static double[,] Matrix(string vision) => vision switch
    {
        nameof(Deuteranopia) => Deuteranopia,
        nameof(Protanopia) => Protanopia,
        _ => Tritanopia,
    };

    /// <summary>The six colours as the look shows the board's own unshaded ones, at a cell their pattern leaves alone.</summary>
    private static List<Color> Shown(ColourMode mode)
    {
        var palette = Palette.Sand;
        SandLook.Use(mode, palette);
        try
        {
            return Enumerable.Range(0, palette.Length).Select(k =>
            {
                var (x, y) = (from cx in Enumerable.Range(0, 4) from cy in Enumerable.Range(0, 4) select (cx, cy)).First(c => !SandMarks.Covers(k, c.cx, c.cy));
                return SandLook.Shown(palette[k], k, x, y);
            }).ToList();
        }
        finally
        {
            SandLook.Use(ColourMode.Standard, palette);
        }
    }

    private static double Closest(List<double[]> labs)
    {
        double closest = double.MaxValue;
        for (int i = 0; i < labs.Count; i++)
        {
            for (int j = i + 1; j < labs.Count; j++)
            {
                double d = Math.Sqrt(Enumerable.Range(0, 3).Sum(c => Math.Pow(labs[i][c] - labs[j][c], 2)));
                closest = Math.Min(closest, d);
            }
        }

        return closest;
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Encoded(double c) => c <= 0.0031308 ? 12.92 * c : (1.055 * Math.Pow(c, 1 / 2.4)) - 0.055;

    private static Color Simulate(Color c, double[,] m)
    {
        double[] rgb = { Linear(c.r), Linear(c.g), Linear(c.b) };
        double Row(int i) => Encoded(Math.Clamp((m[i, 0] * rgb[0]) + (m[i, 1] * rgb[1]) + (m[i, 2] * rgb[2]), 0, 1));
        return new Color((float)Row(0), (float)Row(1), (float)Row(2));
    }

    private static double[] Lab(Color c)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        double x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        double y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        double z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116);
        return [(116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z))];
    }
}
