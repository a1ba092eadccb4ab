using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Interface;

/// <summary>
/// The pointer-hit switch of a canvas: while this component sits on a canvas object disabled, nothing
/// of that canvas takes pointer hits (it is still drawn). A canvas without one takes hits as usual.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
