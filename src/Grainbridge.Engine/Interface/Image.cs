using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Interface;

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>An interface image: a colour, an optional sprite, a fill amount and a rounded outline.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>How much of the image is drawn, from 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Corner radius in layout units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>Offset of the sprite's texture in texture repeats (a scrolling material's main texture offset).</summary>
    public System.Numerics.Vector2 TextureOffset { get; set; }

    /// <summary>How many times the texture repeats across the image.</summary>
    public System.Numerics.Vector2 TextureTiling { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Sizes the object to its sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s)
        {
            GameObject.Size = new System.Numerics.Vector2(s.Texture.Width, s.Texture.Height);
        }
    }
}
