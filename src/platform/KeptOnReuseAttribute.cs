namespace Catchfire.Platform;

/// <summary>
/// Marks a private field that a reused copy keeps as it is (see <see cref="ReusePlan"/>): its
/// type puts it right itself before use, as the animator does with its buffers.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute { }
