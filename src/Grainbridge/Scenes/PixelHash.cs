namespace Grainbridge.Scenes;

/// <summary>
/// A fixed scramble of a pixel position for painted textures: the art looks the same at every start,
/// and the game's shared random draws stay untouched.
/// </summary>
public static class PixelHash
{
    public static uint Of(int x, int y, uint salt = 0)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ salt * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}
