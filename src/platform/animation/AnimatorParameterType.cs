namespace Catchfire.Platform.Animation;

/// <summary>The kinds of animation parameter; content writes them float, int, bool and trigger.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }
