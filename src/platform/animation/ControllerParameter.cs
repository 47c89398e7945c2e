namespace Catchfire.Platform.Animation;

/// <summary>A parameter of a controller with the value every animator starts with.</summary>
internal sealed record ControllerParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt);
