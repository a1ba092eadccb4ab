using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;

namespace Grainbridge;

/// <summary>Turns an image into the slowly drifting sand backdrop of the boot scene and the menu.</summary>
public static class ScrollingBackground
{
    /// <summary>Layout units per texel: grains big enough to read as sand on a phone-sized layout.</summary>
    private const float UnitsPerTexel = 2f;

    /// <summary>
    /// Gives <paramref name="image"/> the repeating sand tile, tiled at a fixed grain size, and scrolls it.
    /// The tile carries its own colours, so the image's tint becomes white.
    /// </summary>
    public static OffsetScrolling Attach(Image image, float scrollSpeed = 0.1f)
    {
        image.Sprite = Sprite.Create(SandGrainTexture.Create());
        image.Color = Color.White;
        image.TextureTiling = image.GameObject.Size / (SandGrainTexture.Size * UnitsPerTexel);
        return Scroll(image, scrollSpeed);
    }

    /// <summary>Scrolls the repeating texture an image already shows.</summary>
    public static OffsetScrolling Scroll(Image image, float scrollSpeed = 0.1f)
    {
        var scrolling = image.GameObject.GetComponent<OffsetScrolling>() ?? image.GameObject.AddComponent<OffsetScrolling>();
        scrolling.renderer = image;
        scrolling.scrollSpeed = scrollSpeed;
        return scrolling;
    }
}
