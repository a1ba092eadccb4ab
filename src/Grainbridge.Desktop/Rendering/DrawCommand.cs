using System.Numerics;
using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

public enum DrawKind : byte
{
    Clear,
    Rectangle,
    RoundedRectangle,
    RoundedOutline,
    Texture,
    Text,
    ClipBegin,
    ClipEnd,
}

/// <summary>
/// One drawing call of a frame, with everything that decides its pixels, and <see cref="Bounds"/>: the
/// window pixels it may touch. Two equal commands draw the same pixels; a text compares by its
/// characters (through a hash of them), a texture by identity and version.
/// </summary>
public readonly struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawKind Kind { get; init; }

    public Rectangle Dest { get; init; }

    public Rectangle Source { get; init; }

    public Color Color { get; init; }

    public float Roundness { get; init; }

    /// <summary>An outline's thickness, or a text's font size, in pixels.</summary>
    public float Size { get; init; }

    public Engine.Graphics.Texture2D? Texture { get; init; }

    public int TextureVersion { get; init; }

    /// <summary>A text's characters: a range of this array, valid until the next frame is recorded.</summary>
    public int[]? Codepoints { get; init; }

    public int Start { get; init; }

    public int Length { get; init; }

    public ulong TextHash { get; init; }

    public Vector2 At { get; init; }

    public Rectangle Bounds { get; init; }

    public bool Equals(DrawCommand other) =>
        Kind == other.Kind
        && Same(Dest, other.Dest)
        && Same(Source, other.Source)
        && Color.R == other.Color.R && Color.G == other.Color.G && Color.B == other.Color.B && Color.A == other.Color.A
        && Roundness.Equals(other.Roundness)
        && Size.Equals(other.Size)
        && ReferenceEquals(Texture, other.Texture)
        && TextureVersion == other.TextureVersion
        && Length == other.Length
        && TextHash == other.TextHash
        && At.Equals(other.At);

    /// <summary>The same call but for a newer version of its texture.</summary>
    public bool DiffersOnlyInTextureVersion(DrawCommand other) =>
        Kind == DrawKind.Texture && TextureVersion != other.TextureVersion && Equals(other with { TextureVersion = TextureVersion });

    public override bool Equals(object? obj) => obj is DrawCommand other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Dest.X, Dest.Y, TextHash, TextureVersion);

    private static bool Same(Rectangle a, Rectangle b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height);
}
