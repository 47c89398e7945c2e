namespace Catchfire.Platform.Physics;

/// <summary>How a <see cref="Rigidbody2D"/> moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moves by its velocity and gravity; pushed out of solid colliders it meets.</summary>
    dynamic,

    /// <summary>Moves by its velocity, never by gravity, and is never pushed; passes through everything.</summary>
    kinematic,

    /// <summary>Does not move by velocity or gravity; only its entity's transform or MovePosition move it.</summary>
    @static,
}
