using System.Numerics;
using Grainbridge.Engine;
using Grainbridge.Scenes;

namespace Grainbridge.Services.Ads;

/// <summary>The simulated network's debugging screen: its units and their states as they were when opened, and a close button.</summary>
public static class MediationDebuggerScreen
{
    public static GameObject Open(GameObject root, IReadOnlyList<string> lines)
    {
        var screen = Ui.Panel(root, "MediationDebugger", Vector2.Zero, ScreenInfo.ReferenceSize, Color.FromBytes(0x10, 0x10, 0x14), blocksPointer: true).GameObject;
        Ui.Label(screen, "DebuggerTitle", Ui.At(270, 50), new Vector2(500, 40), "Ad network units", 30, Color.FromBytes(0xF2, 0xC9, 0x3A));
        for (int i = 0; i < lines.Count && i < 24; i++)
        {
            Ui.Label(screen, "DebuggerLine" + i, Ui.At(270, 110 + (i * 30)), new Vector2(520, 28), lines[i], 17, Color.FromBytes(0xF4, 0xF1, 0xEA), TextAlign.Left);
        }

        Ui.Button(screen, "BtnCloseDebugger", Ui.At(270, 880), new Vector2(220, 70), "CLOSE", Color.FromBytes(0xF2, 0xC9, 0x3A), Color.FromBytes(0x2B, 0x21, 0x08), 30)
            .OnClick(() => screen.Destroy());
        return screen;
    }
}
