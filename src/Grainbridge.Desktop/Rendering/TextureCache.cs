using System.Runtime.InteropServices;
using Grainbridge.Engine.Graphics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures: uploaded when first drawn and again only when the texture's
/// version changed, with its filter and wrap mode; unloaded after a while unused. A new version sends
/// only the rows whose pixels changed value (the falling block touches a few dozen of the board's 160),
/// and <see cref="ChangedRows"/> tells which, so that only they are drawn again.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Display frames a texture may go undrawn before its GPU copy is dropped.</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<Engine.Graphics.Texture2D, Entry> _entries = new();
    private readonly List<Engine.Graphics.Texture2D> _evicted = new();
    private long _frame;

    public int Count => _entries.Count;

    public Raylib_cs.Texture2D Get(Engine.Graphics.Texture2D texture)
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

    /// <summary>
    /// The rows (from the top, as raylib reads them) that the upload of this frame changed, or null when
    /// the texture was not uploaded anew this frame; (0, 0) when a new version changed no pixel.
    /// </summary>
    public (int First, int Count)? ChangedRows(Engine.Graphics.Texture2D texture) =>
        _entries.TryGetValue(texture, out var entry) && entry.UploadedAt == _frame ? entry.Changed : null;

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

    private Entry Create(Engine.Graphics.Texture2D texture)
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
        return new Entry(gpu, rgba, (Engine.Graphics.Color[])texture.Pixels.Clone())
        {
            Version = texture.Version,
            Filter = (FilterMode)(-1),
            Wrap = (WrapMode)(-1),
            UploadedAt = _frame,
            Changed = (0, texture.Height),
        };
    }

    /// <summary>Sends the rows whose pixels differ from the last upload, in runs of neighbouring rows.</summary>
    private void Upload(Engine.Graphics.Texture2D texture, Entry entry)
    {
        int width = texture.Width;
        int height = texture.Height;
        int first = -1, last = -1;
        int y = 0;
        while (y < height)
        {
            if (SameRow(texture.Pixels, entry.Sent, y, width))
            {
                y++;
                continue;
            }

            int runStart = y;
            while (y < height && !SameRow(texture.Pixels, entry.Sent, y, width))
            {
                y++;
            }

            SendRows(texture, entry, runStart, y - runStart);
            // Engine rows count from the bottom; raylib's from the top.
            first = first < 0 ? height - y : Math.Min(first, height - y);
            last = Math.Max(last, height - 1 - runStart);
        }

        entry.Version = texture.Version;
        entry.UploadedAt = _frame;
        entry.Changed = first < 0 ? (0, 0) : (first, last - first + 1);
    }

    private static bool SameRow(Engine.Graphics.Color[] pixels, Engine.Graphics.Color[] sent, int row, int width) =>
        MemoryMarshal.AsBytes(pixels.AsSpan(row * width, width)).SequenceEqual(MemoryMarshal.AsBytes(sent.AsSpan(row * width, width)));

    /// <summary>Engine rows [from, from + count) into the kept copies and to the GPU, as one rectangle.</summary>
    private static void SendRows(Engine.Graphics.Texture2D texture, Entry entry, int from, int count)
    {
        int width = texture.Width;
        int height = texture.Height;
        Array.Copy(texture.Pixels, from * width, entry.Sent, from * width, count * width);
        int top = height - from - count;
        var rows = entry.Rgba.AsSpan(top * width * 4, count * width * 4);
        // The run as a texture of its own, so that its rows come out top-down like the whole one's.
        PixelConversion.ToRgba8TopDown(texture.Pixels.AsSpan(from * width, count * width), width, count, rows);
        fixed (byte* data = rows)
        {
            UpdateTextureRec(entry.Gpu, new Rectangle(0, top, width, count), data);
        }
    }

    private sealed class Entry(Raylib_cs.Texture2D gpu, byte[] rgba, Engine.Graphics.Color[] sent)
    {
        public Raylib_cs.Texture2D Gpu { get; } = gpu;

        /// <summary>The GPU copy's bytes, rows from the top.</summary>
        public byte[] Rgba { get; } = rgba;

        /// <summary>The engine pixels last sent, rows from the bottom.</summary>
        public Engine.Graphics.Color[] Sent { get; } = sent;

        public int Version { get; set; }

        public long UploadedAt { get; set; }

        public (int First, int Count) Changed { get; set; }

        public FilterMode Filter { get; set; }

        public WrapMode Wrap { get; set; }

        public long LastUsed { get; set; }
    }
}
