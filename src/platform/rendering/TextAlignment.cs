namespace Catchfire.Platform.Rendering;

/// <summary>Where a label's lines stand against its entity: starting, centred or ending there.</summary>
public enum TextAlignment { left, center, right }
