namespace Catchfire.Platform.Animation;

/// <summary>
/// One property that some clip of a controller animates: the path and property, and where its
/// channels sit in an animator's buffers. Curves of different clips on the same path and property
/// share a binding.
/// </summary>
internal sealed record ControllerBinding(string Path, AnimatedProperty Property, int Offset, string Origin);
