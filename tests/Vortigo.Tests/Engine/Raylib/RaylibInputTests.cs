/*
 * Checks how RaylibInput.AddQueuedPress turns a raw window key code into a game key in the
 * caller's list, adding it at most once and ignoring codes without a match.
 */
using Raylib_cs;
using Vortigo.Engine.Input;
using Vortigo.Engine.Raylib;

namespace Vortigo.Tests.Engine.Raylib;

public class RaylibInputTests
{
    [Theory]
    [InlineData((int)KeyboardKey.Space, Key.Space)]
    [InlineData((int)KeyboardKey.Escape, Key.Escape)]
    [InlineData((int)KeyboardKey.KpEnter, Key.Enter)]
    [InlineData((int)KeyboardKey.Seven, Key.D7)]
    [InlineData((int)KeyboardKey.F8, Key.F8)]
    public void AKeyTheWindowQueuedCountsAsPressedOnce(int queued, Key expected)
    {
        var down = new List<Key>();

        RaylibInput.AddQueuedPress(down, queued);
        // The same press also seen by the key's state, or queued twice, is still one press.
        RaylibInput.AddQueuedPress(down, queued);

        Assert.Equal([expected], down);
    }

    [Theory]
    [InlineData((int)KeyboardKey.PrintScreen)]
    [InlineData(-1)]
    [InlineData(100000)]
    public void AQueuedKeyTheGameDoesNotUseIsLeftOut(int queued)
    {
        // The list starts with a key in it, so the test also shows that an unmatched code leaves
        // earlier presses alone.
        var down = new List<Key> { Key.A };

        RaylibInput.AddQueuedPress(down, queued);

        Assert.Equal([Key.A], down);
    }
}
