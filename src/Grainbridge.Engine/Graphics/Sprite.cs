using System.Numerics;

namespace Grainbridge.Engine.Graphics;

/// <summary>A view of a whole texture with its pivot (0.5, 0.5 is the centre). A value: making one allocates nothing.</summary>
public readonly record struct Sprite(Texture2D Texture, Vector2 Pivot)
{
    public static Sprite Create(Texture2D texture) => new(texture, new Vector2(0.5f, 0.5f));
}
