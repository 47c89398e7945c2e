using System.Globalization;
using Catchfire.Platform;
using Catchfire.Progress;

namespace Catchfire.Presentation;

/// <summary>
/// The share button: hidden from the start (it deactivates its entity on creation). When pressed
/// it composes the player's rank in the current language and hands it to the platform's
/// <see cref="ISocialService"/>; on the desktop that is one line of the game's log, nothing is sent.
/// </summary>
public sealed class TweetButton : Behaviour
{
    protected override void Awake() => Entity.SetActive(false);

    /// <summary>
    /// Composes the post for the current rank and gauge (<see cref="ComposeTweet"/>) in the current
    /// language (Japanese, the language's own default, when the scene has no language behaviour)
    /// and hands it to the world's social service.
    /// </summary>
    public void Tweet()
    {
        var rank = Udemae.instance?.GetNowRank().name ?? "";
        var lang = Language.instance?.langType ?? Language.LangType.japanese;
        World.Social.Post(ComposeTweet(rank, Udemae.udemaeGauge, lang));
    }

    /// <summary>
    /// The post: in English "My rank is " + the rank's name + " " + the gauge in its shortest
    /// decimal form + "!"; in Japanese the same in Japanese words.
    /// </summary>
    public static string ComposeTweet(string rankName, float gauge, Language.LangType lang)
    {
        var g = gauge.ToString(CultureInfo.InvariantCulture);
        return lang == Language.LangType.japanese ? "私のウデマエは " + rankName + " " + g + "！" : "My rank is " + rankName + " " + g + "!";
    }
}
