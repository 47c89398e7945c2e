namespace Catchfire.Platform.Input;

/// <summary>The mouse buttons the game reads.</summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }
