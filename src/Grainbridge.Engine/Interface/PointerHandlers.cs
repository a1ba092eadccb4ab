/*
 * Components implement these to take pointer events from EventSystem or Button.Submit.
 */
namespace Grainbridge.Engine.Interface;

public interface IPointerDownHandler
{
    void OnPointerDown();
}

public interface IPointerUpHandler
{
    /// <summary>
    /// Reaches the pressed object even if the pointer has since left it.
    /// </summary>
    void OnPointerUp();
}

/// <summary>Press and release over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}

public interface IPointerEnterHandler
{
    void OnPointerEnter();
}

public interface IPointerExitHandler
{
    /// <summary>
    /// Runs on children before their parents, the reverse of entering.
    /// </summary>
    void OnPointerExit();
}
