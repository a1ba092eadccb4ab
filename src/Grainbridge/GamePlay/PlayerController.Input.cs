using System.Numerics;
using Grainbridge.Engine;

namespace Grainbridge;

public partial class PlayerController
{
    private const float DragThreshold = 2.5f;
    private const float SwipeDownThreshold = -20f;

    /// <summary>
    /// Touch steering, once per frame of play: a drag moves the block three columns per update that
    /// moves more than the drag threshold sideways, the first downward swipe of a touch drops it fast,
    /// and a touch that never did either turns it when lifted. Nothing happens over the interface.
    /// A touch that ended can no longer be a tap, so a later release whose beginning was never seen
    /// here (it began over a button, or before play ran) does not turn the block.
    /// </summary>
    public void GetTouchMove()
    {
        if (Input.TouchCount == 0 || IsOverUI())
        {
            return;
        }

        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                touchStartPos = new Vector3(touch.Position, 0);
                isOneTouch = true;
                isBlockDown = true;
                break;
            case TouchPhase.Moved:
                float dx = touch.Position.X - touchStartPos.X;
                float dy = touch.Position.Y - touchStartPos.Y;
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

                touchStartPos = new Vector3(touch.Position, 0);
                break;
            case TouchPhase.Ended:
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
        PlayOnce(AudioManager.Instance?.SoundMoveBlock);
        deltaXcontroll = 2 * value;
    }

    public void BtnExitArrowLeftAndRight()
    {
        deltaXcontroll = 0;
    }

    public void BtnArrowDown()
    {
        if (!IsPlay)
        {
            return;
        }

        PlayOnce(AudioManager.Instance?.SoundDownBlock);
        speed = 3;
    }

    public void BtnExitArrowDown()
    {
        if (IsPlay)
        {
            speed = 1;
        }
    }

    public void BtnRotateBlock()
    {
        PlayOnce(AudioManager.Instance?.SoundRotateBlock);
        if (bolbs.Alive && IsPlay)
        {
            TurnBlock(inFrameOfPlay: false);
        }
    }

    /// <summary>The keys, at most one per frame: Space turns, a held arrow moves, Down drops fast.</summary>
    private void ReadKeys()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            if (bolbs.Alive)
            {
                TurnBlock(inFrameOfPlay: true);
            }
        }
        else if (Input.GetKey(Key.Left))
        {
            ControllBolbs(-2);
        }
        else if (Input.GetKey(Key.Right))
        {
            ControllBolbs(2);
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            speed = 5;
        }
    }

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
