using System.Numerics;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

public partial class PlayerController
{
    /// <summary>
    /// Moves the control hint on by one button for every new block; after the fourth button it goes
    /// away for good (remembered in the stored settings).
    /// </summary>
    public void GetToturrial()
    {
        if (!IsToturial)
        {
            return;
        }

        indexToturial++;
        if (indexToturial > 3)
        {
            Toturial?.SetActive(false);
            IsToturial = false;
            Prefs.SetInt(KeySave.Toturial, 1);
            return;
        }

        if (Toturial != null && indexToturial < GroupButton.Length)
        {
            Toturial.SetActive(true);
            Toturial.SetParent(GroupButton[indexToturial]);
            Toturial.LocalPosition = Vector2.Zero;
        }
    }
}
