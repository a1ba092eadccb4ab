namespace Grainbridge.Engine.Inputs;

/// <summary>The running engine's input of this frame, reached from anywhere in game code.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKey(Key key) => S.GetKey(key);

    public static int TouchCount => S.TouchCount;

    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static System.Numerics.Vector2 PointerPosition => S.PointerPosition;
}
