/*
 * Checks that RaylibInput maps each InputKey and PadButton except None to a device input no other
 * member shares, then pins a few pairs by value, since a map with two keys swapped would still be
 * distinct.
 */
using Engine.Input;
using Engine.Raylib;
using Raylib_cs;

namespace Engine.Raylib.Tests;

public class DeviceMapTests
{
    [Fact]
    public void EveryGameKeyAndPadButtonReadsADistinctDeviceInput()
    {
        var keys = new HashSet<KeyboardKey>();
        foreach (var k in Enum.GetValues<InputKey>())
        {
            if (k == InputKey.None) continue;
            var rk = RaylibInput.KeyFor(k);
            Assert.True(rk != KeyboardKey.Null, $"{k} reads no key");
            Assert.True(keys.Add(rk), $"{k} reads the same key as another");
        }
        // raylib numbers the digit keys in a row from Zero, so Zero + 7 is the 7 key.
        Assert.Equal(KeyboardKey.Zero + 7, RaylibInput.KeyFor(InputKey.Alpha7));
        Assert.Equal(KeyboardKey.A, RaylibInput.KeyFor(InputKey.A));

        var buttons = new HashSet<GamepadButton>();
        foreach (var b in Enum.GetValues<PadButton>())
        {
            if (b == PadButton.None) continue;
            Assert.True(buttons.Add(RaylibInput.ButtonFor(b)), $"{b} reads no distinct button");
        }
        Assert.Equal(GamepadButton.RightFaceDown, RaylibInput.ButtonFor(PadButton.South));
    }
}
