using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// A ring of dots with a bright head running round it: each frame every dot's alpha and size follow
/// how far it trails the head. Runs on real time so it keeps moving whatever the time scale.
/// </summary>
public class LoadingSpinner : Component
{
    public Image[] dots = Array.Empty<Image>();

    /// <summary>Seconds for the head to go once round.</summary>
    public float period = 1.2f;

    public Color color = Color.White;

    protected override void Update()
    {
        if (dots.Length == 0 || period <= 0)
        {
            return;
        }

        float head = Time.RealSeconds / period % 1f;
        for (int i = 0; i < dots.Length; i++)
        {
            float behind = (head - (float)i / dots.Length + 1f) % 1f;
            float glow = 1f - behind;
            dots[i].Color = color.WithAlpha(0.15f + 0.85f * glow * glow);
            dots[i].GameObject.LocalScale = new Vector3(0.5f + 0.5f * glow);
        }
    }
}
