using PimboJigsaw.Desktop.Window;
using PimboJigsaw.Engine.Input;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The window library's queue of presses keeps a Ctrl or Shift that was let go again before the
/// poll read it (a quick Ctrl+Q while a turn ran long): it still holds for the keys queued after it.
/// </summary>
public class KeyModifierTests
{
    public static TheoryData<KeyboardKey[], KeyMods, KeyboardKey, KeyMods> Cases => new()
    {
        // The presses of one poll, the modifiers held when it read them, a key, what it gets.
        { new[] { KeyboardKey.LeftControl, KeyboardKey.Q }, KeyMods.None, KeyboardKey.Q, KeyMods.Ctrl },
        { new[] { KeyboardKey.RightControl, KeyboardKey.Q }, KeyMods.None, KeyboardKey.Q, KeyMods.Ctrl },
        { new[] { KeyboardKey.LeftShift, KeyboardKey.Tab }, KeyMods.None, KeyboardKey.Tab, KeyMods.Shift },
        { new[] { KeyboardKey.LeftControl, KeyboardKey.RightShift, KeyboardKey.Tab }, KeyMods.None, KeyboardKey.Tab, KeyMods.Ctrl | KeyMods.Shift },
        // A modifier pressed after the key does not hold for it.
        { new[] { KeyboardKey.Q, KeyboardKey.LeftControl }, KeyMods.None, KeyboardKey.Q, KeyMods.None },
        // Held when the poll read it: as before.
        { new[] { KeyboardKey.Q }, KeyMods.Ctrl, KeyboardKey.Q, KeyMods.Ctrl },
        { new[] { KeyboardKey.Escape }, KeyMods.None, KeyboardKey.Escape, KeyMods.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AModifierPressedEarlierInThePollHoldsForTheKeysAfterIt(KeyboardKey[] presses, KeyMods held, KeyboardKey key, KeyMods expected)
    {
        // As the window's poll goes through its queue.
        var mods = held;
        KeyMods? got = null;
        foreach (var k in presses)
        {
            mods = WindowInput.WithModifier(mods, k);
            if (k == key) got = mods;
        }
        Assert.Equal(expected, got);
    }
}
