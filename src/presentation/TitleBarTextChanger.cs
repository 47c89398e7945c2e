using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>Holds a title text from the scene; nothing shows it.</summary>
public sealed class TitleBarTextChanger : Behaviour
{
    public string text = "";
}
