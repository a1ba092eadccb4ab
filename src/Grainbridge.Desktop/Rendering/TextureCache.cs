using Grainbridge.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures: uploaded when first drawn and again only when the texture's
/// version changed, with its filter and wrap mode; unloaded after a while unused.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Display frames a texture may go undrawn before its GPU copy is dropped.</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<Engine.Texture2D, Entry> _entries = new();
    private readonly List<Engine.Texture2D> _evicted = new();
    private long _frame;

    public int Count => _entries.Count;

    public Raylib_cs.Texture2D Get(Engine.Texture2D texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = Create(texture);
            _entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            Upload(texture, entry);
        }

        if (entry.Filter != texture.Filter)
        {
            entry.Filter = texture.Filter;
            SetTextureFilter(entry.Gpu, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }

        if (entry.Wrap != texture.Wrap)
        {
            entry.Wrap = texture.Wrap;
            SetTextureWrap(entry.Gpu, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }

        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    public void EndFrame()
    {
        _frame++;
        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                UnloadTexture(entry.Gpu);
                _evicted.Add(texture);
            }
        }

        foreach (var texture in _evicted)
        {
            _entries.Remove(texture);
        }

        _evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private static Entry Create(Engine.Texture2D texture)
    {
        var rgba = new byte[texture.Width * texture.Height * 4];
        PixelConversion.ToRgba8TopDown(texture.Pixels, texture.Width, texture.Height, rgba);
        Raylib_cs.Texture2D gpu;
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = LoadTextureFromImage(image);
        }

        // Filter and wrap are set by the first Get, as after any change.
        return new Entry(gpu, rgba) { Version = texture.Version, Filter = (FilterMode)(-1), Wrap = (WrapMode)(-1) };
    }

    private static void Upload(Engine.Texture2D texture, Entry entry)
    {
        PixelConversion.ToRgba8TopDown(texture.Pixels, texture.Width, texture.Height, entry.Rgba);
        UpdateTexture(entry.Gpu, entry.Rgba);
        entry.Version = texture.Version;
    }

    private sealed class Entry(Raylib_cs.Texture2D gpu, byte[] rgba)
    {
        public Raylib_cs.Texture2D Gpu { get; } = gpu;

        public byte[] Rgba { get; } = rgba;

        public int Version { get; set; }

        public FilterMode Filter { get; set; }

        public WrapMode Wrap { get; set; }

        public long LastUsed { get; set; }
    }
}
