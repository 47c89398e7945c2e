using System.Globalization;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Rendering;
using Catchfire.Progress;

namespace Catchfire.Presentation;

/// <summary>
/// Shows live values on a text label for testing. Each frame the label is cleared and gets four
/// lines: "movepower", "reloadPower" and "rapidPower" each followed by its upgrade level, then
/// "timeScale" followed by the game clock's factor in its shortest decimal form (1, 0.5), with no
/// separator between a name and its value.
/// </summary>
public sealed class DebugText : Behaviour, IContentValidation
{
    /// <summary>The label that shows the values.</summary>
    public TextLabel text = null!;

    /// <summary>Appends <paramref name="addText"/> and a line break ("\n") to the label's text.</summary>
    public void AddText(string addText) => text.text = text.text + addText + "\n";

    protected override void Update()
    {
        text.text = "";
        AddText("movepower" + PlayerReinforcement.movePower.ToString(CultureInfo.InvariantCulture));
        AddText("reloadPower" + PlayerReinforcement.reloadPower.ToString(CultureInfo.InvariantCulture));
        AddText("rapidPower" + PlayerReinforcement.rapidPower.ToString(CultureInfo.InvariantCulture));
        AddText("timeScale" + GameManager.timeScale.ToString(CultureInfo.InvariantCulture));
    }

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (text is null) ctx.Error(nameof(text), "DebugText needs the label it writes to ('text' is not set)");
    }
}
