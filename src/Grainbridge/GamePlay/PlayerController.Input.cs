using System.Numerics;
using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Inputs;
using Grainbridge.Records;

namespace Grainbridge;

/// <summary>
/// The board's input seam: every key, touch and button press that reaches the board passes here and is
/// handed to <see cref="Recorder"/>; a replay sets <see cref="Feed"/>, and the keys and touches come
/// from the record instead of the devices (its buttons are pressed by the replay itself).
/// </summary>
public partial class PlayerController
{
    private const float DragThreshold = 2.5f;
    private const float SwipeDownThreshold = -20f;

    private GameRecorder? _recorder;

    /// <summary>The record of the classic game in play.</summary>
    public GameRecorder Recorder => _recorder ??= new GameRecorder(this);

    /// <summary>The record being replayed; null while the devices steer.</summary>
    internal RecordFeed? Feed;

    /// <summary>
    /// Touch steering, once per frame of play: a drag moves the block three columns per update that
    /// moves more than the drag threshold sideways, the first downward swipe of a touch drops it fast,
    /// and a touch that never did either turns it when lifted. Nothing happens over the interface.
    /// A touch that ended can no longer be a tap, so a later release whose beginning was never seen
    /// here (it began over a button, or before play ran) does not turn the block.
    /// </summary>
    public void GetTouchMove()
    {
        if (Feed != null)
        {
            if (Feed.TakeTouch(Recorder.Frame) is { } replayed)
            {
                TakeTouch(replayed.Kind, replayed.Position);
            }

            return;
        }

        if (Input.TouchCount == 0 || IsOverUI())
        {
            return;
        }

        var touch = Input.GetTouch(0);
        var kind = touch.Phase switch
        {
            TouchPhase.Began => BoardInput.TouchBegan,
            TouchPhase.Moved => BoardInput.TouchMoved,
            TouchPhase.Ended => BoardInput.TouchEnded,
            _ => default,
        };
        if (kind != default)
        {
            TakeTouch(kind, touch.Position);
        }
    }

    private void TakeTouch(BoardInput kind, Vector2 position)
    {
        Recorder.Add(kind, position: position);
        switch (kind)
        {
            case BoardInput.TouchBegan:
                touchStartPos = new Vector3(position, 0);
                isOneTouch = true;
                isBlockDown = true;
                break;
            case BoardInput.TouchMoved:
                float dx = position.X - touchStartPos.X;
                float dy = position.Y - touchStartPos.Y;
                if (Math.Abs(dx) > DragThreshold && speed == 1)
                {
                    isOneTouch = false;
                    ControllBolbs(dx < 0 ? -3 : 3);
                }

                if (dy < SwipeDownThreshold && isBlockDown)
                {
                    isOneTouch = false;
                    isBlockDown = false;
                    speed = 5;
                }

                touchStartPos = new Vector3(position, 0);
                break;
            case BoardInput.TouchEnded:
                if (isOneTouch && bolbs.Alive)
                {
                    TurnBlock(inFrameOfPlay: true);
                }

                isOneTouch = false;
                break;
        }
    }

    /// <summary>Is the pointer (the latest touch) over any interface element that takes pointer hits?</summary>
    public bool IsOverUI() => Runtime.Events.IsPointerOverUi();

    public void BtnGetArrowLeftAndRight(int value)
    {
        Recorder.Add(BoardInput.ArrowPressed, value);
        PlayOnce(AudioManager.Instance?.SoundMoveBlock);
        deltaXcontroll = 2 * value;
    }

    public void BtnExitArrowLeftAndRight()
    {
        Recorder.Add(BoardInput.ArrowReleased);
        deltaXcontroll = 0;
    }

    public void BtnArrowDown()
    {
        if (!IsPlay)
        {
            return;
        }

        Recorder.Add(BoardInput.DownPressed);
        PlayOnce(AudioManager.Instance?.SoundDownBlock);
        speed = 3;
    }

    public void BtnExitArrowDown()
    {
        if (IsPlay)
        {
            Recorder.Add(BoardInput.DownReleased);
            speed = 1;
        }
    }

    public void BtnRotateBlock()
    {
        Recorder.Add(BoardInput.RotatePressed);
        PlayOnce(AudioManager.Instance?.SoundRotateBlock);
        if (bolbs.Alive && IsPlay)
        {
            TurnBlock(inFrameOfPlay: false);
        }
    }

    /// <summary>The keys, at most one per frame: Space turns, a held arrow moves, Down drops fast.</summary>
    private void ReadKeys()
    {
        var key = Feed != null ? Feed.TakeKey(Recorder.Frame) : KeyOfDevices();
        if (key == default)
        {
            return;
        }

        Recorder.Add(key);
        switch (key)
        {
            case BoardInput.TurnKey:
                if (bolbs.Alive)
                {
                    TurnBlock(inFrameOfPlay: true);
                }

                break;
            case BoardInput.LeftKey:
                ControllBolbs(-2);
                break;
            case BoardInput.RightKey:
                ControllBolbs(2);
                break;
            default:
                speed = 5;
                break;
        }
    }

    private static BoardInput KeyOfDevices() =>
        Input.GetKeyDown(Key.Space) ? BoardInput.TurnKey
        : Input.GetKey(Key.Left) ? BoardInput.LeftKey
        : Input.GetKey(Key.Right) ? BoardInput.RightKey
        : Input.GetKeyDown(Key.Down) ? BoardInput.DropKey
        : default;

    /// <summary>
    /// The block's cells are erased and it turns, or not; it is drawn again by the next fall call. In a
    /// frame of play, whose fall call follows before the frame ends, the erase and that draw are made
    /// in one at once, writing only the cells that change (see <see cref="RedrawMovedBlock"/>).
    /// </summary>
    internal void TurnBlock(bool inFrameOfPlay)
    {
        if (!inFrameOfPlay || !BlockDrawnUntouched)
        {
            EraseBlock();
            bolbs.Rotate(sandsManager.GetMaxColPixelSands());
            return;
        }

        bolbs.Rotate(sandsManager.GetMaxColPixelSands());
        RedrawMovedBlock();
    }

    private static void PlayOnce(AudioClip? clip)
    {
        var player = AudioManager.Instance?.audioSource;
        if (player != null && clip != null)
        {
            player.PlayOneShot(clip);
        }
    }
}
