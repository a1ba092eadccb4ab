/*
 * Checks the table of bindable keys against the window library's key codes, and the path of a
 * bound key through ControlBindings and KeyTranslation into an InputLatch, which then fills the
 * snapshot a step reads.
 */
using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Tests.Desktop;

public class KeyTranslationTests
{
    [Fact]
    public void EveryKeyThatCanBeBoundIsOneTheWindowLibraryReportsEachByItsOwnCode()
    {
        var keys = KeyboardSource.Keys;

        // One enum value has no entry in the table: None, which stands for no key.
        Assert.Equal(Enum.GetValues<BoundKey>().Length - 1, keys.Length);
        Assert.Equal(keys.Length, keys.Select(k => k.Raylib).Distinct().Count());
        Assert.All(keys, k => Assert.Equal(k.Key.ToString(), k.Raylib.ToString()));
    }

    [Fact]
    public void AHeldKeyIsLetGoOnceNoKeyDownSendsItEvenWhenItsBindingMovedMeanwhile()
    {
        var bindings = new ControlBindings();
        bindings.BindKey(GameAction.MoveLeft, BoundKey.A);
        var translation = new KeyTranslation(bindings);
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();

        translation.Apply([BoundKey.A], [BoundKey.A], latch);
        latch.FillStep(snapshot);
        bool wentDownAsLeft = snapshot.WentDown(Key.Left);
        bindings.BindKey(GameAction.MoveLeft, BoundKey.J);
        // MoveLeft is on J by now, so a release looked up through A's current binding could miss
        // Left and leave it held.
        translation.Apply([], [BoundKey.A], latch);
        latch.FillStep(snapshot);

        Assert.True(wentDownAsLeft);
        Assert.False(snapshot.IsHeld(Key.Left));
        Assert.False(latch.IsHeldBy(Key.Left, InputSource.Keyboard));
    }
}
