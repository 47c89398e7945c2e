namespace Catchfire.Platform.Rendering;

/// <summary>Whether a sprite shows everywhere, only inside the sprite masks, or only outside them.</summary>
public enum SpriteMaskInteraction { none, visibleInsideMask, visibleOutsideMask }
