/*
 * Names the keys that Input tracks; an unset value reads as None.
 */
namespace Brambleton.Engine;

public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,
    F1,
    F2,
    F11,
    F12,
}
