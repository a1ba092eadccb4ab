using System.Globalization;
using System.Numerics;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Engine;

namespace Grainbridge.Desktop.Replay;

/// <summary>
/// Writes a <see cref="ReplayFile"/> as the session runs: the header first, then every input event and
/// window change stamped with the frame it reaches (the next one to step), pointer positions in layout
/// units, and the board checksum after every <see cref="ReplayFile.ChecksumEvery"/>-th frame.
/// <see cref="Finish"/> adds the last frame's checksum and the frame count. Every line is flushed as it
/// is written (input events are few), so a session cut short still replays up to there, and a watcher
/// of the file sees each event as the game takes it.
/// </summary>
public sealed class SessionRecorder : IInputRecorder, IWindowEvents, IDisposable
{
    private readonly TextWriter _writer;
    private readonly ScreenInfo _screen;
    private readonly Func<ulong> _checksum;
    private long _nextFrame = 1;
    private bool _finished;

    public SessionRecorder(TextWriter writer, ScreenInfo screen, Func<ulong> checksum, int seed, DateTime clock, IEnumerable<KeyValuePair<string, object>> settings)
    {
        _writer = writer;
        _screen = screen;
        _checksum = checksum;
        _writer.WriteLine("# Grainbridge replay, written by --record: play it back with --replay FILE");
        _writer.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
        _writer.WriteLine($"clock {clock.ToString("O", CultureInfo.InvariantCulture)}");
        foreach (var (key, value) in settings)
        {
            _writer.WriteLine(ReplayFile.FormatSetting(key, value));
        }

        _writer.Flush();
    }

    public void Key(Key key, bool down) => Line($"{(down ? "key-down" : "key-up")} {key}");

    public void Pointer(PointerChange change, Vector2 windowPosition)
    {
        var at = _screen.ScreenToLayout(windowPosition);
        string verb = change switch
        {
            PointerChange.Down => "pointer-down",
            PointerChange.Move => "pointer-move",
            _ => "pointer-up",
        };
        Line(string.Create(CultureInfo.InvariantCulture, $"{verb} {at.X:R} {at.Y:R}"));
    }

    public void Focus(bool focused) => Line(focused ? "focus-gained" : "focus-lost");

    public void Pause(bool paused) => Line(paused ? "paused" : "resumed");

    /// <summary>After each step: the next events belong to the next frame; every so often a checksum.</summary>
    public void AfterStep(long frame)
    {
        _nextFrame = frame + 1;
        if (frame % ReplayFile.ChecksumEvery == 0)
        {
            WriteChecksum(frame);
        }
    }

    /// <summary>Ends the file after <paramref name="lastFrame"/>; later calls do nothing.</summary>
    public void Finish(long lastFrame)
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        if (lastFrame % ReplayFile.ChecksumEvery != 0 && lastFrame > 0)
        {
            WriteChecksum(lastFrame);
        }

        _writer.WriteLine($"frames {lastFrame.ToString(CultureInfo.InvariantCulture)}");
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();

    private void WriteChecksum(long frame)
    {
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} checksum {_checksum():x16}"));
        _writer.Flush();
    }

    private void Line(string text)
    {
        if (!_finished)
        {
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_nextFrame} {text}"));
            _writer.Flush();
        }
    }
}
