namespace Ombrel.Platform.Input;

/// <summary>One thing the user did during a frame, in the order it happened.</summary>
public abstract record InputEvent;

public enum PointerButton
{
    Left,
    Right,
}

public sealed record PointerDown(float X, float Y, PointerButton Button = PointerButton.Left) : InputEvent;

public sealed record PointerUp(float X, float Y, PointerButton Button = PointerButton.Left) : InputEvent;

public sealed record PointerMove(float X, float Y) : InputEvent;

/// <summary>Wheel notches: positive away from the user.</summary>
public sealed record Wheel(float Delta) : InputEvent;

/// <summary>Typed characters (accents included), as the keyboard composed them.</summary>
public sealed record TextTyped(string Text) : InputEvent;

/// <summary>A key pressed, by name: "Backspace", "Enter", "Left", "Right", "Up", "Down", "W", "PageDown", …</summary>
public sealed record KeyPressed(string Name) : InputEvent;
