namespace Treadstorm.Host;

/// <summary>Buttons of the first gamepad, named by where they sit (the face buttons as on most pads).</summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}
