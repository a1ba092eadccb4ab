namespace Grainbridge;

public partial class PlayerController
{
    /// <summary>
    /// One frame of play: input, the fall, one settling step and the bridge search, then the board is
    /// shown. While a bridge flashes only the showing runs. A landing that loses the game ends the
    /// frame's play there: settling and the search would otherwise run against the clear-out that
    /// has just begun, and a bridge found then would be scored into the lost game.
    /// </summary>
    public void UpdateBoard()
    {
        if (!IsFullSandVertical)
        {
            ReadKeys();
            if (deltaXcontroll != 0)
            {
                ControllBolbs(deltaXcontroll);
            }

            GetTouchMove();
            DrawBolbs(speed);
            if (IsPlay)
            {
                SetTextureSand();
                IsFullSandVertical = CheckClearPixel();
                if (IsFullSandVertical)
                {
                    PlayOnce(AudioManager.Instance?.SoundClear);
                    if (IsPlay)
                    {
                        CanvasManager.Instance?.CallVibrate();
                    }

                    StartRoutine(nameof(timeMixColorFullPixel), timeMixColorFullPixel(0));
                }
            }
        }

        ShowBoard();
    }

    /// <summary>
    /// One settling step: landed grains are erased, moved by a vertical or horizontal step, and drawn
    /// again. Only the cells that grains left are erased, and only the grains that may not show where
    /// they lie are drawn (see <see cref="DrawSettlingStep"/>): a grain that stayed would be drawn over
    /// its own cell, so the grid ends the same as when every grain is erased and drawn.
    /// </summary>
    public void SetTextureSand()
    {
        if (sandsManager.IsMergeVertical)
        {
            sandsManager.StepVertical();
        }
        else if (sandsManager.IsMergeHorizontal)
        {
            sandsManager.StepHorizontal();
        }
        else
        {
            return;
        }

        DrawSettlingStep(sandsManager.LeftCells, sandsManager.SteppedColumns, sandsManager.MovedGrains);
    }
}
