using System.Globalization;
using System.Numerics;
using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;

namespace Grainbridge.Desktop.Replay;

/// <summary>
/// Writes a <see cref="ReplayFile"/> as the session runs: the header first, then every input event and
/// window change stamped with the frame it reaches (the next one to step), pointer positions in layout
/// units, and the board checksum after every <see cref="ReplayFile.ChecksumEvery"/>-th frame.
/// <see cref="Finish"/> adds the last frame's checksum and the frame count. Every line is flushed as it
/// is written (input events are few), so a session cut short still replays up to there, and a watcher
/// of the file sees each event as the game takes it. A write that fails (a full disk) ends the
/// recording there, said once through <c>stopped</c>; the game goes on, and <see cref="Incomplete"/> tells.
/// </summary>
public sealed class SessionRecorder : IInputRecorder, IWindowEvents, IDisposable
{
    private readonly TextWriter _writer;
    private readonly ScreenInfo _screen;
    private readonly Func<ulong> _checksum;
    private readonly Action<string> _stopped;
    private long _nextFrame = 1;
    private bool _finished;

    /// <param name="stopped">Told once, with the reason, if a write fails and the recording stops short.</param>
    public SessionRecorder(TextWriter writer, ScreenInfo screen, Func<ulong> checksum, int seed, DateTime clock, IEnumerable<KeyValuePair<string, object>> settings, Action<string> stopped)
    {
        _writer = writer;
        _screen = screen;
        _checksum = checksum;
        _stopped = stopped;
        var header = new List<string>
        {
            "# Grainbridge replay, written by --record: play it back with --replay FILE",
            $"seed {seed.ToString(CultureInfo.InvariantCulture)}",
            ReplayFile.GameSeedsLine,
            $"clock {clock.ToString("O", CultureInfo.InvariantCulture)}",
        };
        header.AddRange(settings.Select(s => ReplayFile.FormatSetting(s.Key, s.Value)));
        Write(header);
    }

    /// <summary>A write failed: the file holds the session only up to the frame the failure came at.</summary>
    public bool Incomplete { get; private set; }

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

    public void BindKey(BoundKey key) => Line($"bind-key {key}");

    public void BindButton(PadButton button) => Line($"bind-button {button}");

    public void Focus(bool focused) => Line(focused ? "focus-gained" : "focus-lost");

    public void Pause(bool paused) => Line(paused ? "paused" : "resumed");

    /// <summary>After each step: the next events belong to the next frame; every so often a checksum.</summary>
    public void AfterStep(long frame)
    {
        _nextFrame = frame + 1;
        if (frame % ReplayFile.ChecksumEvery == 0)
        {
            Write([ChecksumLine(frame)]);
        }
    }

    /// <summary>Ends the file after <paramref name="lastFrame"/>; later calls do nothing.</summary>
    public void Finish(long lastFrame)
    {
        if (_finished)
        {
            return;
        }

        var end = new List<string>();
        if (lastFrame % ReplayFile.ChecksumEvery != 0 && lastFrame > 0)
        {
            end.Add(ChecksumLine(lastFrame));
        }

        end.Add($"frames {lastFrame.ToString(CultureInfo.InvariantCulture)}");
        Write(end);
        _finished = true;
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    private string ChecksumLine(long frame) => string.Create(CultureInfo.InvariantCulture, $"{frame} checksum {_checksum():x16}");

    private void Line(string text) => Write([string.Create(CultureInfo.InvariantCulture, $"{_nextFrame} {text}")]);

    private void Write(IEnumerable<string> lines)
    {
        if (_finished || Incomplete)
        {
            return;
        }

        try
        {
            foreach (string line in lines)
            {
                _writer.WriteLine(line);
            }

            _writer.Flush();
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    private void Stop(IOException e)
    {
        if (Incomplete)
        {
            return;
        }

        Incomplete = true;
        _stopped(string.Create(
            CultureInfo.InvariantCulture,
            $"--record: the recording stopped at frame {_nextFrame}, as it could not be written ({e.Message}); the game goes on, and the file holds the session only up to there."));
    }
}
