using System.Numerics;
using Grainbridge.Desktop.Rendering;
using Raylib_cs;
using Texture2D = Grainbridge.Engine.Graphics.Texture2D;

namespace Grainbridge.Tests.Desktop;

/// <summary>What the comparison of two frames' drawing calls finds to draw again.</summary>
public class DrawListTests
{
    private static readonly Color Grey = new(40, 40, 40, 255);
    private static readonly Color Gold = new(240, 200, 60, 255);
    private static readonly Rectangle Window = new(0, 0, 540, 960);

    private static readonly Texture2D Board = new(80, 160);

    /// <summary>A small frame: the clear, a panel, the board, a label and a clipped bar.</summary>
    private static void Frame(DrawList list, int label = 7, float panelX = 20, float barWidth = 100, bool extra = false)
    {
        list.Begin();
        list.Clear(Grey, Window);
        list.RoundedRectangle(new Rectangle(panelX, 20, 200, 80), 0.2f, Gold);
        list.Texture(Board, new Rectangle(0, 0, 80, 160), new Rectangle(110, 135, 320, 640), new Color(255, 255, 255, 255));
        if (extra)
        {
            list.Rectangle(new Rectangle(300, 860, 40, 40), Gold);
        }

        list.Text([label, 'x'], new Vector2(400, 30), 20, 30, Gold);
        list.ClipBegin(new Rectangle(10, 900, barWidth, 20));
        list.Rectangle(new Rectangle(10, 900, 300, 20), Gold);
        list.ClipEnd();
    }

    private static DamageRect Compare(Action<DrawList> first, Action<DrawList> second, (int, int)? boardRows = null)
    {
        var list = new DrawList();
        first(list);
        second(list);
        return list.Damage(_ => boardRows);
    }

    [Fact]
    public void TheSameFrameAgainDrawsNothingAndAFirstFrameDrawsAll()
    {
        Assert.True(Compare(l => Frame(l), l => Frame(l)).IsEmpty);

        var list = new DrawList();
        Frame(list);
        Assert.Equal(new DamageRect(-1, -1, 542, 962), list.Damage(_ => null));
    }

    public static TheoryData<string, DamageRect> Changes => new()
    {
        // The panel moved by 10: where it was and where it is, a pixel wider each side.
        { "panel moved", new DamageRect(19, 19, 212, 82) },
        // Same length, other characters: the label's box with its overhang.
        { "label changed", new DamageRect(394, 24, 42, 36) },
        // Only the clip of the bar changed: its old and new clip rectangles.
        { "bar clipped shorter", new DamageRect(9, 899, 102, 22) },
        // A call added between others: that call alone, the calls before and after it being the same.
        { "call added", new DamageRect(299, 859, 42, 42) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsDrawnAgainWhereItWasAndWhereItIsOnly(string change, DamageRect expected)
    {
        Action<DrawList> second = change switch
        {
            "panel moved" => l => Frame(l, panelX: 30),
            "label changed" => l => Frame(l, label: 8),
            "bar clipped shorter" => l => Frame(l, barWidth: 60),
            _ => l => Frame(l, extra: true),
        };

        Assert.Equal(expected, Compare(l => Frame(l), second));
    }

    [Theory]
    [InlineData(0, 160, 134, 642)]
    [InlineData(10, 4, 174, 18)]
    [InlineData(159, 1, 770, 6)]
    public void ATextureUploadedAnewIsDrawnAgainOverTheRowsThatChanged(int first, int count, int top, int height)
    {
        var list = new DrawList();
        Frame(list);
        Board.Apply();
        Frame(list);

        Assert.Equal(new DamageRect(109, top, 322, height), list.Damage(_ => (first, count)));
    }

    [Fact]
    public void ATextureUploadedAnewThatChangedNoPixelDrawsNothingAndOneNotUploadedDrawsAllOfIt()
    {
        var list = new DrawList();
        Frame(list);
        Board.Apply();
        Frame(list);

        Assert.True(list.Damage(_ => (0, 0)).IsEmpty);
        Assert.Equal(new DamageRect(109, 134, 322, 642), list.Damage(_ => null));
    }
}
