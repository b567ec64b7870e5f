namespace Ombrel.Platform.Controls;

/// <summary>Which lower corner of the screen an on-screen joystick sits in.</summary>
public enum JoystickCorner
{
    BottomLeft,
    BottomRight,
}
