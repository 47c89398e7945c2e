namespace Catchfire.Platform;

/// <summary>Marks a public field that copies do not carry (run-time state kept public for readers).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
