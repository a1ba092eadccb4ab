using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// Plays a frame's drawing calls into the current target (the window or a texture), touching only the
/// pixels inside the damage: everything drawn is clipped to it, and a clip of the frame's own (an image
/// filled only in part) to the part of it inside the damage.
/// </summary>
public sealed unsafe class DrawListPlayer(TextureCache textures, GameFont font)
{
    private DamageRect _damage;

    public void Play(DrawList list, DamageRect damage)
    {
        _damage = damage;
        Clip(damage);
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            Play(commands[i]);
        }

        EndScissorMode();
    }

    private static void Clip(DamageRect rect) => BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);

    private void Play(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Clear:
                // glClear keeps to the scissor rectangle.
                ClearBackground(c.Color);
                break;
            case DrawKind.Rectangle:
                DrawRectangleRec(c.Dest, c.Color);
                break;
            case DrawKind.RoundedRectangle:
                DrawRectangleRounded(c.Dest, c.Roundness, 0, c.Color);
                break;
            case DrawKind.RoundedOutline:
                DrawRectangleRoundedLinesEx(c.Dest, c.Roundness, 0, c.Size, c.Color);
                break;
            case DrawKind.Texture:
                DrawTexturePro(textures.Get(c.Texture!), c.Source, c.Dest, Vector2.Zero, 0, c.Color);
                break;
            case DrawKind.Text:
                fixed (int* codepoints = c.Codepoints)
                {
                    font.Draw(codepoints + c.Start, c.Length, c.At, c.Size, c.Color);
                }

                break;
            case DrawKind.ClipBegin:
                // One level of clipping: raylib keeps no stack of them. The recording rounds it to whole pixels.
                Clip(new DamageRect((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height).Intersect(_damage));
                break;
            case DrawKind.ClipEnd:
                Clip(_damage);
                break;
        }
    }
}
