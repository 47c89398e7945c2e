using Catchfire.Platform;

namespace Catchfire.Tests.Support;

/// <summary>A scene-event target that notes each call in a class-wide log.</summary>
public sealed class EventLog : Behaviour
{
    public static readonly List<string> log = new();

    public void Note(string what) => log.Add(what);
}
