using System.Numerics;
using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// A frame's drawing calls, as the drawers record them, and the frame before's, for finding what changed
/// between the two: the damage. A pixel outside the damage is touched only by calls that both frames
/// make alike and in the same order, so it is the same in both. The calls are compared from the front
/// and from the back; what lies between (what was added, removed or changed) is damaged where it was
/// and where it is, and a texture drawn again after a new upload only over the rows that changed. The
/// characters of the texts are copied, so the list owns everything it plays back until the next frame.
/// </summary>
public sealed class DrawList
{
    // Glyphs of the game font rise above and reach below their line box a little.
    private const float TextOverhang = 0.25f;

    private List<DrawCommand> _current = new(512);
    private List<DrawCommand> _previous = new(512);
    private int[] _characters = new int[1024];
    private int[] _previousCharacters = new int[1024];
    private int _characterCount;

    public IReadOnlyList<DrawCommand> Commands => _current;

    /// <summary>Starts a new frame; the one recorded so far becomes the previous frame.</summary>
    public void Begin()
    {
        (_previous, _current) = (_current, _previous);
        (_previousCharacters, _characters) = (_characters, _previousCharacters);
        _current.Clear();
        _characterCount = 0;
    }

    /// <summary>Forgets the previous frame: the next damage is everything the new one draws.</summary>
    public void Forget() => _previous.Clear();

    public void Clear(Color color, Rectangle window) =>
        _current.Add(new DrawCommand { Kind = DrawKind.Clear, Color = color, Dest = window, Bounds = window });

    public void Rectangle(Rectangle rect, Color color) =>
        _current.Add(new DrawCommand { Kind = DrawKind.Rectangle, Dest = rect, Color = color, Bounds = rect });

    public void RoundedRectangle(Rectangle rect, float roundness, Color color) =>
        _current.Add(new DrawCommand { Kind = DrawKind.RoundedRectangle, Dest = rect, Roundness = roundness, Color = color, Bounds = rect });

    /// <summary>An outline drawn outside the rectangle's edge, <paramref name="thickness"/> pixels wide.</summary>
    public void RoundedOutline(Rectangle rect, float roundness, float thickness, Color color) =>
        _current.Add(new DrawCommand
        {
            Kind = DrawKind.RoundedOutline,
            Dest = rect,
            Roundness = roundness,
            Size = thickness,
            Color = color,
            Bounds = new Rectangle(rect.X - thickness, rect.Y - thickness, rect.Width + 2 * thickness, rect.Height + 2 * thickness),
        });

    /// <summary>Part of a texture (in its pixels, rows from the top, as raylib reads them) stretched over <paramref name="dest"/>.</summary>
    public void Texture(Engine.Graphics.Texture2D texture, Rectangle source, Rectangle dest, Color tint) =>
        _current.Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, TextureVersion = texture.Version, Source = source, Dest = dest, Color = tint, Bounds = dest });

    /// <summary>One line of text from <paramref name="at"/>, <paramref name="width"/> pixels wide at <paramref name="fontSize"/>.</summary>
    public void Text(ReadOnlySpan<int> codepoints, Vector2 at, float fontSize, float width, Color tint)
    {
        if (_characterCount + codepoints.Length > _characters.Length)
        {
            Array.Resize(ref _characters, Math.Max(_characters.Length * 2, _characterCount + codepoints.Length));
        }

        codepoints.CopyTo(_characters.AsSpan(_characterCount));
        ulong hash = 14695981039346656037UL;
        foreach (int c in codepoints)
        {
            hash = (hash ^ (uint)c) * 1099511628211UL;
        }

        float overhang = fontSize * TextOverhang;
        _current.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Codepoints = _characters,
            Start = _characterCount,
            Length = codepoints.Length,
            TextHash = hash,
            At = at,
            Size = fontSize,
            Color = tint,
            Bounds = new Rectangle(at.X - overhang, at.Y - overhang, width + 2 * overhang, fontSize * TextDrawer.LineSpacing + 2 * overhang),
        });
        _characterCount += codepoints.Length;
    }

    /// <summary>Until <see cref="ClipEnd"/>, only what falls inside <paramref name="rect"/> is drawn.</summary>
    public void ClipBegin(Rectangle rect) => _current.Add(new DrawCommand { Kind = DrawKind.ClipBegin, Dest = rect, Bounds = rect });

    public void ClipEnd() => _current.Add(new DrawCommand { Kind = DrawKind.ClipEnd });

    /// <summary>
    /// What must be drawn again to turn the previous frame into this one. <paramref name="changedRows"/>
    /// tells, for a texture uploaded anew, which of its rows (from the top) the upload changed; null
    /// counts as all of them.
    /// </summary>
    public DamageRect Damage(Func<Engine.Graphics.Texture2D, (int First, int Count)?> changedRows)
    {
        var old = _previous;
        var now = _current;
        if (old.Count == 0)
        {
            return Span(now, 0, now.Count);
        }

        int front = 0;
        int shorter = Math.Min(old.Count, now.Count);
        while (front < shorter && old[front].Equals(now[front]))
        {
            front++;
        }

        int back = 0;
        while (back < shorter - front && old[old.Count - 1 - back].Equals(now[now.Count - 1 - back]))
        {
            back++;
        }

        int oldEnd = old.Count - back;
        int nowEnd = now.Count - back;
        if (oldEnd - front != nowEnd - front)
        {
            return Span(old, front, oldEnd).Union(Span(now, front, nowEnd));
        }

        // The same number of calls between: changed in place, each damaged where it was and where it is.
        var damage = DamageRect.Empty;
        for (int i = front; i < nowEnd; i++)
        {
            var was = old[i];
            var @is = now[i];
            if (was.Equals(@is))
            {
                continue;
            }

            damage = @is.DiffersOnlyInTextureVersion(was)
                ? damage.Union(ChangedPart(@is, changedRows(@is.Texture!)))
                : damage.Union(DamageRect.Around(was.Bounds)).Union(DamageRect.Around(@is.Bounds));
        }

        return damage;
    }

    private static DamageRect Span(List<DrawCommand> commands, int from, int to)
    {
        var damage = DamageRect.Empty;
        for (int i = from; i < to; i++)
        {
            damage = damage.Union(DamageRect.Around(commands[i].Bounds));
        }

        return damage;
    }

    /// <summary>The part of a texture call that shows the changed rows, when its source lies inside the texture.</summary>
    private static DamageRect ChangedPart(DrawCommand call, (int First, int Count)? rows)
    {
        var source = call.Source;
        var texture = call.Texture!;
        bool inside = source.X >= 0 && source.Y >= 0 && source.Width > 0 && source.Height > 0
            && source.X + source.Width <= texture.Width && source.Y + source.Height <= texture.Height;
        if (rows is not { } changed || !inside)
        {
            return DamageRect.Around(call.Bounds);
        }

        float top = Math.Max(changed.First, source.Y);
        float bottom = Math.Min(changed.First + changed.Count, source.Y + source.Height);
        if (bottom <= top)
        {
            return DamageRect.Empty;
        }

        float scale = call.Dest.Height / source.Height;
        var dest = call.Dest;
        return DamageRect.Around(new Rectangle(dest.X, dest.Y + (top - source.Y) * scale, dest.Width, (bottom - top) * scale));
    }
}
