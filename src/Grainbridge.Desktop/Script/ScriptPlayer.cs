using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Engine.Interface;

namespace Grainbridge.Desktop.Script;

/// <summary>
/// Feeds a script's events into the input latch, frame by frame, converting layout to window pixels;
/// focus and minimize events go to the window events, when given; keys and buttons for a waiting row of
/// the controls screen go to the bindings (those in force unless given), as the keyboard and gamepad hand them.
/// </summary>
public sealed class ScriptPlayer(InputScript script, ScreenInfo screen, IWindowEvents? window = null, ControlBindings? bindings = null)
{
    private int _next;

    public bool Done => _next >= script.Events.Count;

    /// <summary>Feeds every event due before simulation frame <paramref name="frame"/>.</summary>
    public void Feed(long frame, InputLatch latch)
    {
        var events = script.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            var e = events[_next++];
            var position = screen.LayoutToScreen(e.Position);
            switch (e.Kind)
            {
                case ScriptEventKind.KeyDown:
                    latch.Press(e.Key, InputSource.Script);
                    break;
                case ScriptEventKind.KeyUp:
                    latch.Release(e.Key, InputSource.Script);
                    break;
                case ScriptEventKind.PointerDown:
                    latch.PointerDown(position);
                    break;
                case ScriptEventKind.PointerMove:
                    latch.PointerMove(position);
                    break;
                case ScriptEventKind.PointerUp:
                    latch.PointerUp(position);
                    break;
                case ScriptEventKind.FocusLost:
                case ScriptEventKind.FocusGained:
                    window?.Focus(e.Kind == ScriptEventKind.FocusGained);
                    break;
                case ScriptEventKind.Paused:
                case ScriptEventKind.Resumed:
                    window?.Pause(e.Kind == ScriptEventKind.Paused);
                    break;
                case ScriptEventKind.BindKey:
                    BindingOffer.Take(bindings ?? ControlsStore.InForce, e.Bound, latch);
                    break;
                case ScriptEventKind.BindButton:
                    BindingOffer.Take(bindings ?? ControlsStore.InForce, e.Button, latch);
                    break;
            }
        }
    }
}
